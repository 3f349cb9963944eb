using Edgewise.Game.Knives;
using Xunit;

namespace Edgewise.Game.Tests.Knives;

/// <summary>
/// Each store replaces the file and keeps the one before as the backup, so the backup after an action shows
/// how many stores it took: the file from before the action means exactly one, and no moment in between
/// when the coins were gone without what they bought.
/// </summary>
public sealed class ShopStoreTests : ShopTestBase
{
    public enum Act { Buy, MergeRaisingTheKnifeInUse, Upgrade }

    [Theory]
    [InlineData(Act.Buy)]
    [InlineData(Act.MergeRaisingTheKnifeInUse)]
    [InlineData(Act.Upgrade)]
    public void A_purchase_a_merge_or_an_upgrade_reaches_the_file_in_one_store(Act act)
    {
        StartWith(coins: 500, cells: [0, 0]);
        Host.StepSeconds(0.3f);
        var before = File.ReadAllText(SavePath);

        switch (act)
        {
            case Act.Buy: Inventory.BuyKnife(); break;
            case Act.MergeRaisingTheKnifeInUse: DragCell(0, 1); break;
            case Act.Upgrade: Host.Get<UpgradeController>("Canvas/Shop/Upgrade").Upgrade(); break;
        }

        Assert.NotEqual(before, File.ReadAllText(SavePath));
        Assert.Equal(before, File.ReadAllText(SavePath + ".bak"));
    }
}

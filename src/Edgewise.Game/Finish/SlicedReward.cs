using System.Globalization;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Finish;

/// <summary>A money block's payment: its label shows what it pays, and cutting it credits that at once.</summary>
public sealed class SlicedReward : Component
{
    public FinishReward finishReward = null!;
    public TextLabel3D? textMesh;

    /// <summary>Pitch of this block's coin tick: the richer blocks further along the zone ring higher.</summary>
    public float coinPitch = 1f;

    // The label's text for the amount last written, so a cut inside the physics step builds no new string
    // when the amount is the one the label already shows.
    private int _labelAmount = int.MinValue;
    private string _label = "";

    /// <summary>Coins one block pays on the saved level: the per-level amount times the level, taken up.</summary>
    public int Amount => (int)MathF.Ceiling(finishReward.finishMoneyRewardPerLevel * SaveLoadManager.Current.currentLevel);

    // The label reads what the block will pay before it is cut, so the zone shows its worth.
    protected override void Start() => WriteLabel(Amount);

    /// <summary>Pays this block's coins and writes its label. Each call pays again; a block calls it once, when cut.</summary>
    public void GetReward()
    {
        int n = Amount;
        WriteLabel(n);
        Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.Coin, coinPitch);
        var level = LevelController.instance ?? throw new InvalidOperationException($"SlicedReward on \"{Transform.Path}\": the level has no LevelController to pay into");
        level.AddCurrency(n);
    }

    private void WriteLabel(int n)
    {
        if (n != _labelAmount)
        {
            _labelAmount = n;
            _label = "+" + n.ToString(CultureInfo.InvariantCulture);
        }
        if (textMesh != null) textMesh.Text = _label;
    }
}

/*
 * Checks which knife a KnifeCard offers and how its icon fills from one share to the next. Load
 * saves the level before starting the scene, then activates the panel and the card area inside it,
 * and returns the card. Tests then call StartFill, which sets the start and target, and step the
 * host to let the fill run.
 */
using Edgewise.Engine.Interface;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Progress;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>The win screen's card filling towards the next knife; the catalogue unlocks at levels 1, 4 and 8.</summary>
public sealed class KnifeCardTests : ProgressTestBase
{
    public KnifeCardTests() : base("finish") { }

    private KnifeCard Load(int level)
    {
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(1);
        Host.Step();
        // As a win shows them: the panel, then the card area.
        Host.Find("Result/Panel").SetActive(true);
        Host.Find("Result/Panel/KnifeArea").SetActive(true);
        return Host.Get<KnifeCard>("Result/Panel/KnifeArea/Card");
    }

    /// <summary>
    /// The share counts levels since the last unlock over the gap to the next. At level 3, between
    /// unlocks 1 and 4, it goes from 2/3 to 3/3 and the card opens; at level 4, between 4 and 8,
    /// from 0 to 1/4.
    /// </summary>
    [Theory]
    [InlineData(1, "Second", 0f, 1f / 3f, false)]
    [InlineData(3, "Second", 2f / 3f, 1f, true)]
    [InlineData(4, "Third", 0f, 0.25f, false)]
    [InlineData(7, "Third", 0.75f, 1f, true)]
    public void The_card_fills_from_the_share_before_the_level_to_the_share_after_it(int level, string knife, float start, float target, bool opens)
    {
        var card = Load(level);
        var percent = Host.Get<SmoothText>("Result/Panel/KnifeArea/Card/Percent");

        card.StartFill();

        Assert.Equal(knife, card.knifeName!.Value);
        Assert.Equal(start, card.icon.fillAmount, 1e-5f);
        Assert.Equal(target, card.targetFill, 1e-5f);
        Assert.Equal(start * 100f, percent.currentValue[0], 1e-3f);
        Assert.Equal(target * 100f, percent.targetValue[0], 1e-3f);

        Host.StepSeconds(0.5f);
        Assert.InRange(card.icon.fillAmount, start + 0.01f, target - 0.01f); // still filling halfway through
        Host.StepSeconds(0.6f);

        Assert.Equal(target, card.icon.fillAmount);
        Assert.Equal(0f, card.fillPerSecond);
        // The animator may already have consumed the trigger by now, so a pending trigger and the
        // Open state both count as opened.
        Assert.Equal(opens, card.animator!.GetTrigger(KnifeCard.OpenTrigger) || card.animator.IsInState("Open"));
        Assert.True(card.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_card_shows_the_next_knifes_picture()
    {
        var card = Load(1);
        card.StartFill();
        Assert.Same(card.knivesOrder.data[1].icon, card.icon.sprite);
        Assert.NotNull(card.icon.sprite);
    }

    /// <summary>
    /// Level 8 is itself an unlock level, so the limit is inclusive: no later knife remains to fill
    /// towards.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    public void Past_the_last_unlock_level_the_card_hides_itself(int level)
    {
        var card = Load(level);
        card.StartFill();
        Assert.False(card.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_idle_card_resting_exactly_on_a_full_fill_never_fires_open()
    {
        // StartFill is not called here. The full state is set by hand with no fill speed, which
        // shows that opening depends on a fill arriving at its target and not on the icon being
        // full.
        var card = Load(1);
        card.targetFill = 1f;
        card.icon.FillAmount = 1f;
        card.fillPerSecond = 0f;

        Host.StepSeconds(0.5f);

        Assert.False(card.animator!.GetTrigger(KnifeCard.OpenTrigger));
        Assert.False(card.animator.IsInState("Open"));
    }
}

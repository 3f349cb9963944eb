using Edgewise.Engine.Scenes;
using Edgewise.Game.Finish;
using Edgewise.Game.Knives;
using Edgewise.Game.Run;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Edgewise.Game.Tutorial;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests;

/// <summary>
/// A level missing a singleton fails where the component that needs it starts, naming the component, its
/// object and the singleton, never with a null reference deep in the run or the money zone.
/// </summary>
public sealed class LevelSingletonsTests : RunTestBase
{
    private void Lose(string singleton)
    {
        switch (singleton)
        {
            case nameof(SplineHandler): SplineHandler.instance = null; break;
            case nameof(SliceController): SliceController.instance = null; break;
            case nameof(VibrationController): VibrationController.instance = null; break;
            default: throw new ArgumentOutOfRangeException(nameof(singleton), singleton, null);
        }
    }

    [Theory]
    [InlineData(nameof(SplineHandler), "SplineMover", "Carrier")]             // the track's length bounds every move
    [InlineData(nameof(SliceController), "FeverController", "Fever")]         // the knife's speed, read every frame
    [InlineData(nameof(VibrationController), "KnifePrefabHelper", "Carrier/Knife")] // buzzed only when the knife lands
    public void A_run_level_without_a_singleton_fails_when_its_user_starts_and_names_both(string singleton, string component, string path)
    {
        var e = Assert.ThrowsAny<Exception>(() => LoadRun(() => Lose(singleton)));
        Assert.Contains($"{component} on \"{path}\" needs a {singleton} in the level", e.ToString());
        Assert.IsNotType<NullReferenceException>(e);
    }

    public static TheoryData<string, string> AloneInAnEmptyScene => new()
    {
        { nameof(TutorialAdditionalMessage), nameof(SliceController) },
        { nameof(HoldFinishText), nameof(FinishChecker) },
        { nameof(FinishChecker), nameof(SplineHandler) },
        { nameof(SplinePlacer), nameof(SplineHandler) },
    };

    [Theory]
    [MemberData(nameof(AloneInAnEmptyScene))]
    public void A_component_alone_in_a_scene_fails_at_its_start_naming_the_singleton_it_needs(string component, string singleton)
    {
        Make("Lonely", o =>
        {
            switch (component)
            {
                case nameof(TutorialAdditionalMessage): o.AddComponent<TutorialAdditionalMessage>(); break;
                case nameof(HoldFinishText): o.AddComponent<MovePanel>(); o.AddComponent<HoldFinishText>(); break;
                case nameof(FinishChecker): o.AddComponent<FinishChecker>(); break;
                case nameof(SplinePlacer): o.AddComponent<SplinePlacer>(); break;
                default: throw new ArgumentOutOfRangeException(nameof(component), component, null);
            }
        });
        var e = Assert.ThrowsAny<Exception>(() => Host.Step());
        Assert.Contains($"{component} on \"Lonely\" needs a {singleton} in the level", e.ToString());
        Assert.IsNotType<NullReferenceException>(e);
    }

    [Fact]
    public void A_thing_placed_on_the_track_with_no_track_in_the_level_names_what_is_missing()
    {
        // Things on the track are placed while the level is made, before they start, so the lookup is at the first use.
        var place = Make("Block", o => o.AddComponent<SplineObject>()).GetComponent<SplineObject>()!;
        var e = Assert.ThrowsAny<Exception>(() => place.GetPositionDistance());
        Assert.Contains("SplineObject on \"Block\" needs a SplineHandler in the level", e.Message);
    }

    [Fact]
    public void A_hint_showing_when_the_knife_rests_in_the_money_zone_is_hidden_at_once()
    {
        // The hints listen for the rest themselves; the knife knows nothing of them.
        var slicer = LoadRun();
        var hints = Host.Get<TutorialAdditionalMessage>("Hints");
        var banner = Host.Get<MessageShower>("Hints");
        hints.isShowMessage = true;
        banner.isHide = false;

        slicer.OnFalseDead.Invoke();

        Assert.False(hints.isShowMessage);
        Assert.True(banner.needHide);
    }
}

using System.Text.Json;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>
/// The fever gauge over the fixture's level at 0.02 s a frame (one physics step each). Objects stand every
/// two units, each cut over one unit; the knife is put through them directly unless a test holds the button.
/// </summary>
public sealed class FeverControllerTests : SliceTestBase
{
    private FeverController Fever => FeverController.instance!;
    private int _starts;
    private int _ends;

    private void LoadRow(int count, float firstAt = 2f, Action? more = null)
    {
        LoadWith(() =>
        {
            for (int i = 0; i < count; i++) Sliceable("Object" + i, at: firstAt + 2f * i, from: -0.5f, to: 0.5f);
            more?.Invoke();
        });
        Fever.OnFeverStart.AddListener(() => _starts++);
        Fever.OnFeverEnd.AddListener(() => _ends++);
    }

    /// <summary>Puts the knife into object <paramref name="i"/> of the row and then through it.</summary>
    private void CutThrough(int i, float firstAt = 2f)
    {
        float at = firstAt + 2f * i;
        MoveTo(at - 0.2f);
        MoveTo(at + 0.6f);
    }

    private static float ShippedGrowth()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "content", "settings", "player-speed.json");
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx")) && File.Exists(file))
                return JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("feverGrowth").GetSingle();
        }
        throw new InvalidOperationException("the repository's player-speed settings were not found");
    }

    public static TheoryData<float, int> Growths()
    {
        float shipped = ShippedGrowth();
        return new TheoryData<float, int>
        {
            { 0.25f, 4 },  // four quarters make exactly one
            { 0.3f, 4 },   // does not divide 1: the fourth cut overfills and is held at 1
            { 0.1f, 10 },  // ten float tenths
            { shipped, (int)MathF.Ceiling(1f / shipped - 1e-4f) },
        };
    }

    [Theory]
    [MemberData(nameof(Growths))]
    public void Fever_starts_in_the_frame_after_the_cut_that_fills_the_gauge_and_only_then(float growth, int cutsToFill)
    {
        LoadRow(cutsToFill + 1);
        Fever.playerSpeed.feverFall = 0f;
        Fever.playerSpeed.feverGrowth = growth;

        for (int i = 0; i < cutsToFill; i++)
        {
            Assert.False(Fever.isFever, $"no fever before cut {i + 1}");
            CutThrough(i);
            Assert.InRange(Fever.feverValue, 0f, 1f);
            Host.Step();
        }

        Assert.True(Fever.isFever);
        Assert.Equal(1, _starts);
        Assert.Equal(1, FeverController.fevers);
        Assert.True(Fever.feverValue < 1f, "fever drains from its first frame");
    }

    [Fact]
    public void The_gauge_is_held_at_one_and_fever_starts_once_per_filling()
    {
        LoadRow(8);
        Fever.playerSpeed.feverGrowth = 0.3f;
        for (int i = 0; i < 3; i++) CutThrough(i);
        Assert.Equal(0.9f, Fever.feverValue, 1e-5f);
        CutThrough(3);
        Assert.Equal(1f, Fever.feverValue);

        Host.Step(30);
        Assert.True(Fever.isFever);
        Assert.Equal(1, _starts);

        // Objects cut through during fever add nothing.
        float before = Fever.feverValue;
        CutThrough(4);
        CutThrough(5);
        Assert.Equal(before, Fever.feverValue);

        Assert.True(Host.StepUntil(() => !Fever.isFever, 500));
        Assert.Equal(1, _starts);
        Assert.Equal(1, _ends);
        Assert.Equal(0f, Fever.feverValue);
        Assert.Equal(1, FeverController.fevers);

        // A second filling is a second fever.
        CutThrough(6);
        CutThrough(7);
        Fever.feverValue = 1f;
        Host.Step();
        Assert.Equal(2, _starts);
        Assert.Equal(2, FeverController.fevers);
    }

    [Fact]
    public void Outside_fever_the_gauge_falls_at_feverFall_and_in_fever_at_feverActiveFall()
    {
        LoadRow(4);
        // The fixture: a quarter per object, 0.1 a second outside fever, 0.25 in fever.
        CutThrough(0);
        CutThrough(1);
        Assert.Equal(0.5f, Fever.feverValue, 1e-5f);

        Host.Step(10);
        Assert.Equal(0.5f - 0.1f * 0.2f, Fever.feverValue, 1e-4f);

        Fever.feverValue = 1f;
        Host.Step(); // fever starts and drains in this frame
        Assert.True(Fever.isFever);
        Host.Step(10);
        Assert.Equal(1f - 0.25f * 0.22f, Fever.feverValue, 1e-4f);
    }

    [Fact]
    public void While_the_knife_moves_through_an_object_the_gauge_holds_and_when_it_stops_inside_it_drains()
    {
        LoadRow(2, more: () => Sliceable("Log", at: 12f, from: -4f, to: 4f)); // cut from 8 to 16
        CutThrough(0);
        CutThrough(1);
        Knife.mover.SetDistancePosition(7f);
        Knife.StartMove();
        Assert.True(Host.StepUntil(() => Knife.mover.distancePosition > 9f, 50));
        Assert.True(Fever.notFall);
        float held = Fever.feverValue;

        Host.Step(10);
        Assert.True(Knife.mover.distancePosition < 16f, "still inside the log");
        Assert.Equal(held, Fever.feverValue);

        Knife.EndMove();
        Host.Step(); // the step sees the knife stopped
        float stopped = Fever.feverValue;
        Host.Step(10);
        Assert.Equal(stopped - 0.1f * 0.2f, Fever.feverValue, 1e-4f);
    }

    [Fact]
    public void An_object_jumped_over_in_one_step_still_fills_the_gauge_and_lets_it_fall()
    {
        LoadWith(() =>
        {
            Sliceable("Long", at: 10f, from: -5f, to: 5f); // 5..15
            Sliceable("Thin", at: 8f, from: 0f, to: 0.5f);  // 8..8.5, inside the long one
        });
        MoveTo(6f);
        Assert.True(Fever.notFall);

        MoveTo(9f); // past the thin one without ever being inside it

        Assert.Equal(0.25f, Fever.feverValue, 1e-6f);
        Assert.False(Fever.notFall);
    }

    [Fact]
    public void The_gauge_image_shows_the_value_and_the_flame_and_the_knife_fire_burn_only_in_fever()
    {
        Image fill = null!;
        SceneObject flame = null!;
        LoadRow(5, more: () =>
        {
            var fever = Host.Get<FeverController>("Fever");
            fill = SceneObject.Create("Fill").AddComponent<Image>();
            flame = SceneObject.Create("Flame");
            fever.frontText = fill;
            fever.fireSpine = flame;
        });
        var knifeFire = Knife.fireEffect!.SceneObject;
        Assert.False(flame.ActiveSelf);

        CutThrough(0);
        CutThrough(1);
        Host.Step();
        Assert.Equal(Fever.feverValue, fill.fillAmount);
        Assert.InRange(fill.fillAmount, 0.49f, 0.5f);

        CutThrough(2);
        CutThrough(3);
        CutThrough(4); // the frame of drain between made four quarters fall just short
        Host.Step();
        Assert.True(Fever.isFever);
        Assert.True(flame.ActiveSelf);
        Assert.True(knifeFire.ActiveSelf);

        Assert.True(Host.StepUntil(() => !Fever.isFever, 500));
        Assert.False(flame.ActiveSelf);
        Assert.False(knifeFire.ActiveSelf);
        Assert.Equal(0f, fill.fillAmount);
    }
}

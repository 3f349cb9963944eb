/*
 * Runs two linear fades of 0.5 s on one object, its image and its canvas group, and reads both
 * opacities halfway and past the end.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Tweens;
using Xunit;

namespace Edgewise.Engine.Tests.Interface;

public sealed class FadeTests : EngineTestBase
{
    [Fact]
    public void Images_and_canvas_groups_fade_through_tweens()
    {
        var canvas = InterfaceBuilder.Canvas();
        var image = InterfaceBuilder.Box(canvas, "Panel", new Vector2(540, 960), new Vector2(100, 100));
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        Host.Step();
        image.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        group.DoFade(0.5f, 0.5f).SetEase(Ease.Linear);
        Host.StepSeconds(0.25f);
        Assert.InRange(image.Opacity, 0.45f, 0.55f);
        // Halfway from 1 to 0.5 is 0.75, with room for frame rounding.
        Assert.InRange(group.Opacity, 0.7f, 0.8f);
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, image.Opacity);
        Assert.Equal(0.5f, group.Opacity);
    }
}

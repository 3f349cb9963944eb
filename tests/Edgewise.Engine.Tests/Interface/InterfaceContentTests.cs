/*
 * Loads interface scenes from content files and checks what their values become: bound components,
 * screen rectangles, the canvas's draw list, or an error that names its source. Objects are looked
 * up by hierarchy path, so renaming one in a scene file breaks these tests. The draw list is read
 * only after a step, whereas the rectangles are read straight after loading.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Xunit;

namespace Edgewise.Engine.Tests.Interface;

public sealed class InterfaceContentTests : EngineTestBase
{
    [Fact]
    public void An_interface_scene_binds_rectangles_images_texts_and_sprites_by_name()
    {
        Host.LoadSceneFile("scenes/interface.scene.json");
        var image = Host.Get<Image>("Canvas/Restart");
        var text = Host.Get<Text>("Canvas/Restart/Label");

        Assert.NotNull(image.sprite);
        Assert.Equal("sprites/button.png", image.sprite!.Path);
        Assert.Equal(new Vector2(48, 20), image.sprite.Size);
        Assert.Equal(FillMethod.Radial360, image.fillMethod);
        Assert.Equal(FillOrigin.Top, image.fillOrigin);
        Assert.Equal(0.75f, image.FillAmount);
        Assert.Equal(0x39, image.color.R8);
        Assert.Equal("Restart", text.text);
        Assert.Equal(TextAlignment.MiddleCenter, text.alignment);
        Assert.Equal(4f, text.outlineWidth);
        Assert.Equal(1, Host.Get<Canvas>("Canvas").sortingOrder);

        // Laid out when it woke: centred at the bottom, 120 up.
        Assert.Equal(new Rect(300, 120, 480, 200), image.RectTransform.ScreenRect);
        // The label covers its parent's whole rectangle.
        Assert.Equal(image.RectTransform.ScreenRect, text.RectTransform.ScreenRect);
        // Preserve aspect: the 48 x 20 picture has the box's own proportions, so it fills the box.
        var drawn = image.DrawRect;
        Assert.Equal(300f, drawn.x, 3);
        Assert.Equal(480f, drawn.width, 3);
        Assert.Equal(200f, drawn.height, 3);

        // Makes the box square without stepping, so the drawn rectangle has to follow the new size
        // at once.
        image.RectTransform.sizeDelta = new Vector2(480, 480);
        drawn = image.DrawRect;
        Assert.Equal(480f, drawn.width, 3);
        Assert.Equal(200f, drawn.height, 3);
        // At width 480 the 48 x 20 picture is scaled by 10 to a height of 200. The 280 left over
        // is split evenly, and the box still starts at 120, so y is 120 + 140 = 260.
        Assert.Equal(260f, drawn.y, 3);
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_and_skips_inactive_branches()
    {
        Host.LoadSceneFile("scenes/interface.scene.json");
        Host.Step();
        var canvas = Host.Get<Canvas>("Canvas");
        Assert.Equal(new[] { "Restart", "Label", "Tip" }, canvas.Graphics.Select(g => g.Name));

        Host.Find("Canvas/Cover").SetActive(true);
        Host.Step();
        // Cover appears at its place in the tree, before Tip, although it was switched on last.
        Assert.Equal(new[] { "Restart", "Label", "Cover", "Tip" }, canvas.Graphics.Select(g => g.Name));
        Assert.Equal(0.5f, canvas.Graphics[2].DrawAlpha);
    }

    /// <summary>
    /// Each row gives a file, a part of the field name and a part of the message; only the file
    /// must match exactly.
    /// </summary>
    [Theory]
    [InlineData("scenes/bad-animation.scene.json", "SkeletalAnimation", "Hand")]
    [InlineData("scenes/bad-sprite.scene.json", "sprite", "not a PNG")]
    [InlineData("scenes/bad-fill.scene.json", "fillMethod", "Spiral")]
    public void Bad_interface_content_fails_with_the_file_and_field_named(string file, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile(file));
        Assert.Equal(file, e.File);
        Assert.Contains(field, e.Field);
        Assert.Contains(problem, e.Message);
    }
}

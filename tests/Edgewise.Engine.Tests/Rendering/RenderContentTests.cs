/*
 * Loads scene files and checks what the renderers, labels, sprites and fog settings hold
 * afterwards. Materials get the closest look: renderers draw with one shared asset until one of
 * them asks for its own copy, and assigning a shared material again discards that copy. Other
 * tests cover the text version counter, opacity, and content errors that name their source.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Xunit;

namespace Edgewise.Engine.Tests.Rendering;

public sealed class RenderContentTests : EngineTestBase
{
    [Fact]
    public void Renderers_share_a_material_asset_until_one_asks_for_its_own()
    {
        Host.LoadSceneFile("scenes/render.scene.json");
        var a = Host.Get<MeshRenderer>("AppleA");
        var b = Host.Get<MeshRenderer>("AppleB");
        var shared = a.SharedMaterial!;
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.FromHex("#E83A3A"), shared.color);
        Assert.Equal("colorLerp", shared.shader);
        Assert.Equal((3, 2), (shared.texture!.Width, shared.texture.Height));
        Assert.Equal(0.25f, shared.GetFloat("_LerpValue"));

        // Reading Material, unlike SharedMaterial, gives this renderer its own copy. The write
        // lands there, so the shared asset and the other apple keep 0.25.
        a.Material.SetFloat("_LerpValue", 0.9f);
        Assert.Same(a.Material, a.Materials[0]);
        Assert.NotSame(shared, a.Material);
        Assert.Same(shared, a.Material.Source);
        Assert.Equal(0.9f, a.DrawMaterials[0].GetFloat("_LerpValue"));
        Assert.Equal(0.25f, b.DrawMaterials[0].GetFloat("_LerpValue"));
        Assert.Equal(0.25f, shared.GetFloat("_LerpValue"));
        // The copy is shallow for textures: both materials point at the same one.
        Assert.Same(shared.texture, a.Material.texture);

        a.SharedMaterial = shared; // a new shared material drops the copies
        Assert.False(a.HasOwnMaterials);
        Assert.Same(shared, a.DrawMaterials[0]);
    }

    [Fact]
    public void Material_floats_read_zero_until_set_and_writes_do_not_allocate_once_named()
    {
        var m = new Material();
        Assert.Equal(0f, m.GetFloat("_LerpValue"));
        Assert.False(m.HasFloat("_LerpValue"));
        // The first write under a name may allocate its entry, so it happens before measuring
        // starts.
        m.SetFloat("_LerpValue", 0.5f);
        float v = 0f;
        // Each call writes a new value, so the result does not rest on skipping equal writes.
        long bytes = RenderTestKit.AllocatedBy(() => m.SetFloat("_LerpValue", v += 0.01f), 10, 1000);
        Assert.Equal(0, bytes);
        Assert.Single(m.floats);
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_a_content_error_naming_file_and_field()
    {
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile("scenes/bad-texture.scene.json"));
        Assert.Contains("bad-texture.scene.json", e.Message);
        Assert.Contains("sprite", e.Message);
        Assert.Contains("not a PNG", e.Message);
    }

    [Fact]
    public void Labels_and_sprites_load_and_only_a_real_text_change_moves_the_version()
    {
        Host.LoadSceneFile("scenes/render.scene.json");
        var label = Host.Get<TextLabel3D>("Label");
        Assert.Equal("+8", label.Text);
        Assert.Equal(0.4f, label.size);
        int version = label.TextVersion;
        // This builds a new string with equal content, so the version must follow the text and not
        // the reference.
        label.Text = "+" + 8;
        Assert.Equal(version, label.TextVersion);
        label.Text = "+9";
        Assert.Equal(version + 1, label.TextVersion);

        // Opacity is clamped, so 1.5 is stored as 1.
        label.Opacity = 1.5f;
        Assert.Equal(1f, label.Opacity);
        label.Opacity = 0.5f;
        Assert.Equal(0.5f, label.DrawColor.a);

        var sprite = Host.Get<WorldSprite>("Stain");
        Assert.Equal("sprites/dot.png", sprite.sprite!.Path);
        sprite.Color = new Color(1, 0, 0, 0.5f);
        sprite.Opacity = 0.5f;
        // The drawn alpha is the colour's alpha times the opacity: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, sprite.DrawColor.a);

        var registry = Host.Runtime.RenderRegistry;
        Assert.Contains(label, registry.TextLabels);
        Assert.Contains(sprite, registry.WorldSprites);
        Assert.Equal(2, registry.MeshRenderers.Count);
    }

    [Fact]
    public void Fog_distances_are_read_and_changed_on_the_active_scene()
    {
        Host.LoadSceneFile("scenes/render.scene.json");
        Assert.Equal(20f, RenderSettings.Current.fogStartDistance);
        Assert.Equal(60f, RenderSettings.Current.fogEndDistance);
        // The current settings and the loaded scene's settings are the same object, so a change
        // through one is seen through the other.
        RenderSettings.Current.fogEndDistance += 5f;
        Assert.Equal(65f, Host.Scene.RenderSettings.fogEndDistance);
    }
}

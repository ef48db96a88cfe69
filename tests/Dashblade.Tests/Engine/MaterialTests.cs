/*
 * Checks how a material stores and hands out its properties. A name maps to one integer id, and
 * the tests write through one of the two and read back through the other, so a split between the
 * lookups shows as a wrong value. Copies and shared floats are tested by changing one side after
 * the link or copy is made and then reading both sides. No host is needed: each test builds its
 * own materials.
 */
using System.Numerics;
using Dashblade.Engine.Rendering;
using Xunit;

namespace Dashblade.Tests.Engine;

public class MaterialTests
{
    [Fact]
    public void A_name_has_one_id_and_reads_the_same_by_name_or_id()
    {
        int fill = Material.PropertyToID("_Fill");
        Assert.Equal(fill, Material.PropertyToID("_Fill"));
        Assert.NotEqual(fill, Material.PropertyToID("_EmptyColor"));
        var m = new Material(ShaderKind.Orb, Color.white);
        // Asking for an id only registers the name. The material reports the property once a value
        // has been set on it.
        Assert.False(m.HasProperty(fill));
        m.SetFloat("_Fill", 0.4f);
        Assert.Equal(0.4f, m.GetFloat(fill));
        m.SetFloat(fill, 0.7f);
        Assert.Equal(0.7f, m.GetFloat("_Fill"));
        Assert.True(m.HasProperty("_Fill"));
    }

    [Fact]
    public void Kinds_of_one_property_stay_apart_and_a_copy_keeps_them_on_its_own()
    {
        var m = new Material(ShaderKind.Dissolve, Color.white);
        m.SetTextureOffset("_DissolveTex", new Vector2(0.25f, 0.5f));
        Assert.False(m.HasProperty("_DissolveTex")); // an offset alone is not the texture
        Assert.Null(m.GetTexture("_DissolveTex"));
        // An unset float reads as 0 although an offset is already stored under the same name.
        Assert.Equal(0f, m.GetFloat("_DissolveTex"));
        m.SetColor("_DissolveEmissionColor", Color.red);
        var copy = new Material(m);
        // These writes come after the copying, so storage common to both would show up below as
        // blue and (1, 1) in m.
        copy.SetColor("_DissolveEmissionColor", Color.blue);
        copy.SetTextureOffset("_DissolveTex", Vector2.One);
        Assert.Equal(Color.red, m.GetColor("_DissolveEmissionColor"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset("_DissolveTex"));
        Assert.Equal(Color.blue, copy.GetColor("_DissolveEmissionColor"));
        Assert.Equal(Color.clear, m.GetColor("_Missing"));
    }

    [Fact]
    public void A_shared_float_is_read_by_every_material_sharing_it_until_one_sets_its_own()
    {
        var power = new SharedFloat { value = 0.65f };
        var a = new Material(ShaderKind.Dissolve, Color.white);
        var b = new Material(ShaderKind.Dissolve, Color.red);
        // An own value of 1 goes in first, so reading 0.3 later proves that sharing replaces it.
        a.SetFloat("_DissolvePower", 1f);
        a.ShareFloat(Material.PropertyToID("_DissolvePower"), power);
        b.ShareFloat(Material.PropertyToID("_DissolvePower"), power);
        // The copy is taken while the shared value is 0.65. Reading 0.3 from it later shows that
        // it took over the link and not the number.
        var copy = new Material(a);
        Assert.True(b.HasProperty("_DissolvePower"));
        power.value = 0.3f;
        Assert.Equal(0.3f, a.GetFloat("_DissolvePower"));
        Assert.Equal(0.3f, b.GetFloat("_DissolvePower"));
        Assert.Equal(0.3f, copy.GetFloat("_DissolvePower"));
        // Setting an own value cuts the link for b alone: b stays at 0.9 while a follows the
        // shared value to 0.1.
        b.SetFloat("_DissolvePower", 0.9f);
        power.value = 0.1f;
        Assert.Equal(0.9f, b.GetFloat("_DissolvePower"));
        Assert.Equal(0.1f, a.GetFloat("_DissolvePower"));
    }

    [Fact]
    public void The_main_colour_and_texture_are_the_fields_of_the_material()
    {
        var m = new Material(ShaderKind.Lit, Color.white);
        m.SetColor(Material.ColorId, Color.red);
        Assert.Equal(Color.red, m.color);
        var t = new Texture2D(2, 2);
        m.SetTexture("_MainTex", t);
        Assert.Same(t, m.mainTexture);
        Assert.True(m.HasProperty(Material.MainTexId));
    }
}

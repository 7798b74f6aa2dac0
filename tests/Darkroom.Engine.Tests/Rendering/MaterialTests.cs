/*
 * Checks the property store of a material: reading values back, the version counter and copying.
 * Textures, floats and colours are kept under string names, and shortcuts such as MainTexture and
 * Color are further ways to reach such values. The version lets a reader notice a change by
 * comparing numbers, so it has to stay put when a value is set again.
 */
using System.Numerics;
using Darkroom.Engine.Mathematics;
using Darkroom.Engine.Rendering;
using Xunit;

namespace Darkroom.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Properties_read_back_and_unset_ones_give_neutral_values()
    {
        // A fresh material has to answer before anything is set: white, zero, scale one and offset
        // zero leave a picture as it is. A caller can pass its own fallback to GetFloat, as the
        // second read does.
        var material = new Material("Paper");
        var texture = new Texture(2, 2);
        Assert.False(material.HasProperty("_MainTex"));
        Assert.Null(material.MainTexture);
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(0f, material.GetFloat("_Brightness"));
        Assert.Equal(1f, material.GetFloat("_Brightness", 1f));
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_MainTex"));

        material.MainTexture = texture;
        material.SetFloat("_Transparency", 0.25f);
        material.SetColor("_BrushColor", new Color(1f, 0f, 0f, 1f));
        material.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));

        // Set through MainTexture and read by name, which shows that both reach the same entry.
        Assert.Same(texture, material.GetTexture("_MainTex"));
        Assert.Equal(0.25f, material.GetFloat("_Transparency"));
        // colours and vectors share one store, as a shader sees a colour as a 4-vector
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), material.GetVector("_BrushColor"));
        Assert.Equal(new Vector2(2f, 3f), material.MainTextureScale);
        // The scale is applied before the offset: (1 × 2 + 0.5, 0.5 × 3 + 0) = (2.5, 1.5).
        Assert.Equal(new Vector2(2.5f, 1.5f), material.TransformUv("_MainTex", new Vector2(1f, 0.5f)));
        Assert.True(material.HasProperty("_Transparency") && material.HasProperty("_BrushColor") && material.HasProperty("_MainTex"));
    }

    [Fact]
    public void Version_moves_on_changes_only()
    {
        var material = new Material("Paper");
        var texture = new Texture(1, 1);
        // The steps share one material and build on each other, so their order matters: a "same"
        // step repeats the value its predecessor stored. The first scale step sets one, which is
        // also what an unset scale reads as, and still counts as a change.
        var steps = new List<(string Change, Action Apply, bool Bumps)>
        {
            ("texture", () => material.MainTexture = texture, true),
            ("same texture", () => material.MainTexture = texture, false),
            ("float", () => material.SetFloat("_Value", 1f), true),
            ("same float", () => material.SetFloat("_Value", 1f), false),
            ("colour", () => material.Color = Color.Red, true),
            ("same colour", () => material.Color = Color.Red, false),
            ("scale", () => material.MainTextureScale = Vector2.One, true),
            ("same scale", () => material.MainTextureScale = Vector2.One, false),
            ("offset", () => material.MainTextureOffset = new Vector2(0.1f, 0f), true),
            ("shader", () => material.ShaderName = "Other", true),
            ("same shader", () => material.ShaderName = "Other", false),
        };
        foreach (var (change, apply, bumps) in steps)
        {
            var before = material.Version;
            apply();
            // Tests only whether the version differs, not by how much. The step's name is the
            // failure message.
            Assert.True((material.Version != before) == bumps, change);
        }
    }

    [Fact]
    public void A_copy_starts_equal_and_then_lives_on_its_own()
    {
        var original = new Material("Paper") { Name = "Sketch" };
        var texture = new Texture(1, 1);
        original.MainTexture = texture;
        original.SetFloat("_Brightness", 2f);
        original.MainTextureOffset = new Vector2(0.5f, 0.5f);

        // The copy takes over the names and values but shares the texture object, as the Same
        // check below shows.
        var copy = new Material(original);
        Assert.Equal(("Sketch", "Paper"), (copy.Name, copy.ShaderName));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(2f, copy.GetFloat("_Brightness"));
        Assert.Equal(new Vector2(0.5f, 0.5f), copy.MainTextureOffset);

        // Changes a float, a texture and an offset on the copy, since sharing any of those stores
        // would let the change reach the original.
        copy.SetFloat("_Brightness", 3f);
        copy.MainTexture = null;
        copy.MainTextureOffset = Vector2.Zero;
        Assert.Equal(2f, original.GetFloat("_Brightness"));
        Assert.Same(texture, original.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0.5f), original.MainTextureOffset);
    }

    [Fact]
    public void Names_must_not_be_empty()
    {
        // Assert.Throws wants exactly this exception type, so a derived one such as
        // ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => new Material(""));
        Assert.Throws<ArgumentException>(() => new Material("Paper").SetFloat("", 1f));
    }
}

using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// A shader name with named properties: textures, floats, and 4-vectors (colours are stored as vectors, so
/// a colour set with <see cref="SetColor"/> reads back with <see cref="GetVector"/> and the other way
/// round), plus a scale and offset per texture property. <see cref="Version"/> is bumped on every change
/// so backends can cache; changes to the pixels of a texture are tracked by the texture itself.
/// </summary>
public sealed class Material
{
    /// <summary>The main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The tint colour property.</summary>
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, TextureSurface?> textures;
    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, (Vector2 Scale, Vector2 Offset)> textureTransforms;
    private string shaderName;

    /// <summary>A material of the named shader with no properties set.</summary>
    public Material(string shaderName)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        this.shaderName = shaderName;
        Name = shaderName;
        textures = new(StringComparer.Ordinal);
        floats = new(StringComparer.Ordinal);
        vectors = new(StringComparer.Ordinal);
        textureTransforms = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same name, shader and properties; textures are shared, not copied.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        shaderName = other.shaderName;
        Name = other.Name;
        textures = new(other.textures, StringComparer.Ordinal);
        floats = new(other.floats, StringComparer.Ordinal);
        vectors = new(other.vectors, StringComparer.Ordinal);
        textureTransforms = new(other.textureTransforms, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>Picks the GLSL program in the desktop backend and the CPU kernel of passes (<see cref="ShaderKernels"/>).</summary>
    public string ShaderName
    {
        get => shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (shaderName == value) return;
            shaderName = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change of shader or property.</summary>
    public int Version { get; private set; }

    /// <summary>"_MainTex".</summary>
    public TextureSurface? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>"_Color"; white while it is unset.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>The texture properties set so far, for backends binding them.</summary>
    public IReadOnlyDictionary<string, TextureSurface?> TextureProperties => textures;

    public IReadOnlyDictionary<string, float> FloatProperties => floats;

    /// <summary>Vector and colour properties.</summary>
    public IReadOnlyDictionary<string, Vector4> VectorProperties => vectors;

    /// <summary>True when a texture, float, vector or colour of that name has been set.</summary>
    public bool HasProperty(string name) =>
        textures.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name);

    public void SetTexture(string name, TextureSurface? texture)
    {
        CheckName(name);
        if (textures.TryGetValue(name, out var old) && ReferenceEquals(old, texture)) return;
        textures[name] = texture;
        Version++;
    }

    /// <summary>The texture of that name, or null when unset.</summary>
    public TextureSurface? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        CheckName(name);
        if (floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        floats[name] = value;
        Version++;
    }

    /// <summary>The float of that name, or <paramref name="fallback"/> when unset.</summary>
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetVector(string name, Vector4 value)
    {
        CheckName(name);
        if (vectors.TryGetValue(name, out var old) && old.Equals(value)) return;
        vectors[name] = value;
        Version++;
    }

    /// <summary>The vector (or colour) of that name, or <paramref name="fallback"/> when unset.</summary>
    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Stores the colour's channels as they are (no colour-space conversion).</summary>
    public void SetColor(string name, Color color) => SetVector(name, color.ToVector4());

    /// <summary>The colour of that name; white when unset, the neutral tint.</summary>
    public Color GetColor(string name) => vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.White;

    /// <summary>Tiling of a texture property; (1, 1) unless set.</summary>
    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    /// <summary>Offset of a texture property in texture coordinates; (0, 0) unless set.</summary>
    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureTransform(name, scale, GetTextureOffset(name));

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureTransform(name, GetTextureScale(name), offset);

    /// <summary>
    /// Maps a mesh texture coordinate through the scale and offset of a texture property:
    /// uv × scale + offset.
    /// </summary>
    public Vector2 TransformUv(string name, Vector2 uv) =>
        textureTransforms.TryGetValue(name, out var t) ? uv * t.Scale + t.Offset : uv;

    public override string ToString() => $"{Name} ({shaderName})";

    private void SetTextureTransform(string name, Vector2 scale, Vector2 offset)
    {
        CheckName(name);
        if (textureTransforms.TryGetValue(name, out var old) && old.Scale == scale && old.Offset == offset) return;
        textureTransforms[name] = (scale, offset);
        Version++;
    }

    private static void CheckName(string name) => ArgumentException.ThrowIfNullOrEmpty(name);
}

using Darkroom.Engine.Physics;
using Darkroom.Engine.Scene;

namespace Darkroom.Engine.Rendering;

/// <summary>
/// Draws a mesh of its object with one material per submesh (slot i draws submesh i). The materials may
/// be shared with other renderers; <see cref="Material"/> and <see cref="Materials"/> give this renderer
/// copies of its own the first time they are read, so changes through them affect only this renderer.
/// Cameras draw enabled renderers on active objects whose layer is in their culling mask.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The shader of the material made when <see cref="Material"/> is read from an empty slot.</summary>
    public const string DefaultShaderName = "Unlit/Texture";

    /// <summary>
    /// A material float: 0 draws both faces of its triangles; unset or any other value draws only the front
    /// (corners clockwise as seen, the mesh convention).
    /// </summary>
    public const string CullProperty = "_Cull";

    private Material?[] materials = [];
    private bool[] owned = [];

    /// <summary>Enabled renderers on active objects in the current runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> All => ComponentRegistry<Renderer>.Current;

    /// <summary>Lower orders draw first (further back in painter's order).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The mesh drawn now, in the object's local space; null draws nothing.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>The world-space box around the drawn mesh; empty without one.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            return mesh == null || mesh.Bounds.IsEmpty ? Bounds.Empty : mesh.Bounds.Transform(Transform.LocalToWorld);
        }
    }

    /// <summary>The material slots as they are, shared or not. Setting replaces all slots (the array is copied).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value == null ? [] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    /// <summary>The first slot's material as it is (possibly shared), or null. Setting it fills slot 0.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetSlot(0, value, ownedByThis: false);
    }

    /// <summary>
    /// The first slot's material, made this renderer's own copy on first read (an empty slot gets a new
    /// material of <see cref="DefaultShaderName"/>). Setting it puts the given material in slot 0 as this
    /// renderer's own.
    /// </summary>
    public Material Material
    {
        get => OwnSlot(0);
        set => SetSlot(0, value, ownedByThis: true);
    }

    /// <summary>Every slot as this renderer's own copy (made on first read). Setting replaces all slots as owned.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnSlot(i);
            return result;
        }
        set
        {
            materials = value == null ? [] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
            Array.Fill(owned, true);
        }
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => materials.Length;

    /// <summary>The material that draws submesh <paramref name="slot"/>, as it is, or null when the slot is empty or missing.</summary>
    public Material? GetSharedMaterial(int slot) => slot >= 0 && slot < materials.Length ? materials[slot] : null;

    protected sealed override void OnEnable() => ComponentRegistry<Renderer>.Add(this);

    protected sealed override void OnDisable() => ComponentRegistry<Renderer>.Remove(this);

    private Material OwnSlot(int slot)
    {
        if (slot >= materials.Length) SetSlot(slot, null, ownedByThis: false);
        if (!owned[slot])
        {
            var shared = materials[slot];
            materials[slot] = shared == null ? new Material(DefaultShaderName) : new Material(shared) { Name = shared.Name + " (Instance)" };
            owned[slot] = true;
        }
        return materials[slot]!;
    }

    private void SetSlot(int slot, Material? material, bool ownedByThis)
    {
        if (slot >= materials.Length)
        {
            Array.Resize(ref materials, slot + 1);
            Array.Resize(ref owned, slot + 1);
        }
        materials[slot] = material;
        owned[slot] = ownedByThis && material != null;
    }
}

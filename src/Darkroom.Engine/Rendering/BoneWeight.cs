namespace Darkroom.Engine.Rendering;

/// <summary>
/// How one vertex of a skinned mesh follows up to four bones: bone indices into the renderer's bones and
/// the mesh's bind poses, with their weights. Weights are taken relative to their sum; a vertex whose
/// weights add up to nothing stays where the mesh has it.
/// </summary>
public readonly record struct BoneWeight(
    int Bone0, float Weight0,
    int Bone1 = 0, float Weight1 = 0f,
    int Bone2 = 0, float Weight2 = 0f,
    int Bone3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex moved by one bone alone.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    /// <summary>A vertex shared by two bones, <paramref name="weight1"/> of the way towards the second.</summary>
    public static BoneWeight Blend(int bone0, int bone1, float weight1) => new(bone0, 1f - weight1, bone1, weight1);
}

using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. +y is up, +z is forward;
/// Euler angles are degrees applied Z, then X, then Y, read back in 0 … 360.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Increases whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y), each read back in 0 … 360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in 0 … 360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// World scale along this transform's own axes: a parent's stretch counts on whichever axis lies along it.
    /// Approximate where a turned parent's uneven scale skews the child.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? localScale : ScaleAlong(LocalToWorld, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in row-vector form: world = Vector3.Transform(local, LocalToWorld).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>World-to-local matrix; identity when the scale makes it singular.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>A direction turned by the world rotation (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector turned and scaled by the world matrix (translation ignored).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so forward points at the target.</summary>
    public void LookAt(Vector3 target, Vector3 up) => Rotation = Rotations.LookRotation(target - Position, up);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Moves by a world offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);

    /// <summary>
    /// Moves this transform under a new parent (null for a root of its scene). With keepWorldPose the world
    /// position, rotation and scale stay as they were; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");
        }

        // the world pose before the move, read only when it is to be kept
        var world = keepWorldPose ? LocalToWorld : default;
        var worldRotation = keepWorldPose ? Rotation : default;
        var worldScale = keepWorldPose ? LossyScale : default;

        if (Parent != null) Parent.children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else SceneObject.Scene.AddRoot(SceneObject);

        if (keepWorldPose) KeepWorldPose(world, worldRotation, worldScale);
        Invalidate();
        // components that wake or sleep on the move see the new pose
        if (parent != null) SceneObject.MoveToScene(parent.SceneObject.Scene);
        SceneObject.OnParentChanged();
    }

    /// <summary>Sets the local values so the world matrix stays as it was under the new parent.</summary>
    private void KeepWorldPose(Matrix4x4 world, Quaternion worldRotation, Vector3 worldScale)
    {
        var local = world;
        if (Parent != null)
        {
            if (!Matrix4x4.Invert(Parent.LocalToWorld, out var toParent))
            {
                // a parent scaled to nothing keeps no pose below it; keep what can be kept
                localPosition = Parent.InverseTransformPoint(world.Translation);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * worldRotation);
                var parentScale = Parent.LossyScale;
                localScale = new Vector3(
                    parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                    parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                    parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
                return;
            }
            local = world * toParent;
            worldRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * worldRotation);
        }
        localPosition = local.Translation;
        localRotation = worldRotation;
        localScale = ScaleAlong(local, worldRotation);
    }

    /// <summary>The scale of a matrix measured along the axes of a rotation (each row against the rotation's row).</summary>
    private static Vector3 ScaleAlong(Matrix4x4 m, Quaternion rotation)
    {
        var axes = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            m.M11 * axes.M11 + m.M12 * axes.M12 + m.M13 * axes.M13,
            m.M21 * axes.M21 + m.M22 * axes.M22 + m.M23 * axes.M23,
            m.M31 * axes.M31 + m.M32 * axes.M32 + m.M33 * axes.M33);
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by '/', or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is the other or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>The path of names from the root, separated by '/'.</summary>
    public string Path => Parent == null ? SceneObject.Name : Parent.Path + "/" + SceneObject.Name;

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        Parent = null;
    }

    private void Invalidate()
    {
        worldDirty = true;
        Version++;
        for (var i = 0; i < children.Count; i++) children[i].Invalidate();
    }
}

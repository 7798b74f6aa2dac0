using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Desktop.Diagnostics;

/// <summary>Turns its object about the view axis, in degrees per second.</summary>
internal sealed class Spinner : Component
{
    public float Speed { get; set; }

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Speed * Clock.DeltaTime * MathF.PI / 180f);
}

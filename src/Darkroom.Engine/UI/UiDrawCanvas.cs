using System.Numerics;

namespace Darkroom.Engine.UI;

/// <summary>One canvas of a <see cref="UiDrawList"/>: its items are Items[First .. First + Count).</summary>
public readonly record struct UiDrawCanvas(Canvas Canvas, CanvasRenderMode RenderMode, Matrix4x4 LocalToWorld, int First, int Count);

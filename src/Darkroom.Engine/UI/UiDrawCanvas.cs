using System.Numerics;

namespace Darkroom.Engine.UI;

/// <summary>
/// One canvas of a <see cref="UiDrawList"/>: its items are Items[First .. First + Count). A lingering canvas is
/// the <see cref="Afterimage"/> of one already switched off: drawn, but not there for the pointer or the UI map.
/// </summary>
public readonly record struct UiDrawCanvas(Canvas Canvas, CanvasRenderMode RenderMode, Matrix4x4 LocalToWorld, int First, int Count, bool IsLingering = false);

namespace Darkroom.Engine.UI;

/// <summary>The graphic a screen point hits, its canvas, and (on a world-space canvas) the ray's distance.</summary>
public readonly record struct UiHit(Graphic? Graphic, Canvas? Canvas, float Distance);

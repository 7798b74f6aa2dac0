using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.Rendering;

/// <summary>A decoded picture: its size in pixels and its pixels, rows from the bottom-left corner.</summary>
public sealed record DecodedImage(int Width, int Height, Color32[] Pixels);

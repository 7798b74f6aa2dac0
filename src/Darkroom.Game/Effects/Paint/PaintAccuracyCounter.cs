using System.Numerics;
using Darkroom.Engine.Scene;

namespace Darkroom.Game.Effects.Paint;

/// <summary>
/// Measures how much of a paintable texture the brush has covered, without reading pixels: a grid of
/// cells over the texture-coordinate square, and each stamp marks the cells under its footprint (an
/// axis-aligned square of the brush's size). Updated inside every paint call of the bound object.
/// </summary>
public sealed class PaintAccuracyCounter : Component
{
    /// <summary>The covered fraction that counts as complete; greater than 0.</summary>
    public float CapValue = 1f;

    private bool[,]? counterMap;
    private int counterResolution = 100;
    private float brushSize;
    private int totalCount;
    private int count;
    private PaintableObject? bound;

    /// <summary>Covered cells ÷ all cells ÷ <see cref="CapValue"/>; not clamped, so it can pass 1 when the cap is below 1.</summary>
    public float CalculatedValue { get; private set; }

    /// <summary>A whole number from 0 to 100: <see cref="CalculatedValue"/> as a rounded, clamped percentage.</summary>
    public float CalculatedPercent { get; private set; }

    /// <summary>Cells per side of the grid (100 unless set); a change takes effect at the next <see cref="ResetCounter"/>.</summary>
    public int CounterResolution
    {
        get => counterResolution;
        set
        {
            if (value < 1 || value > 4096) throw new ArgumentOutOfRangeException(nameof(value), $"A counter grid needs 1 … 4096 cells per side, not {value}");
            counterResolution = value;
        }
    }

    /// <summary>Number of covered cells.</summary>
    public int CoveredCells => count;

    /// <summary>
    /// Binds the counter to an object after its brush settings are final: copies its brush size, listens
    /// to its stamps (once, however often this is called) and starts a new count.
    /// </summary>
    public void InitializeCounter(PaintableObject paintableObj)
    {
        ArgumentNullException.ThrowIfNull(paintableObj);
        brushSize = paintableObj.BrushScale;
        // stamps of an object bound before would otherwise keep counting here
        if (bound != null) bound.OnAfterPaintEvent -= OnTextureChanged;
        paintableObj.OnAfterPaintEvent -= OnTextureChanged;
        paintableObj.OnAfterPaintEvent += OnTextureChanged;
        bound = paintableObj;
        ResetCounter();
    }

    /// <summary>Starts a new count with every cell uncovered, still listening to the bound object.</summary>
    public void ResetCounter()
    {
        counterMap = new bool[counterResolution, counterResolution];
        CalculatedValue = 0f;
        CalculatedPercent = 0f;
        totalCount = counterResolution * counterResolution;
        count = 0;
    }

    /// <summary>The after-paint handler: marks the cells under a stamp at texture coordinate (u, v).</summary>
    public void OnTextureChanged(Vector2 coords)
    {
        var map = counterMap;
        if (map == null || !float.IsFinite(coords.X) || !float.IsFinite(coords.Y)) return;
        var r = map.GetLength(0);
        var h = brushSize * 0.5f;
        var x0 = Bound((coords.X - h) * r, r);
        var x1 = Bound((coords.X + h) * r, r);
        var y0 = Bound((coords.Y - h) * r, r);
        var y1 = Bound((coords.Y + h) * r, r);
        for (var i = x0; i <= x1; i++)
        {
            for (var j = y0; j <= y1; j++)
            {
                if (map[i, j]) continue;
                map[i, j] = true;
                count++;
            }
        }
        CalculatedValue = (float)count / totalCount / CapValue;
        CalculatedPercent = Math.Clamp(MathF.Round(CalculatedValue * 100f), 0f, 100f);
    }

    /// <summary>True when cell (i, j) is covered; i runs along u, j along v.</summary>
    public bool IsCovered(int i, int j) => counterMap != null && counterMap[i, j];

    // nearest integer with halves to the even neighbour, clamped to the grid
    private static int Bound(float x, int resolution) => (int)Math.Clamp(MathF.Round(x), 0f, resolution - 1);
}

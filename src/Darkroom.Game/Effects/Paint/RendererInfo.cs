using Darkroom.Engine.Rendering;

namespace Darkroom.Game.Effects.Paint;

/// <summary>One renderer to be made paintable, with what to do to its main material afterwards.</summary>
public sealed class RendererInfo
{
    /// <summary>Leaves both lists absent.</summary>
    public RendererInfo()
    {
    }

    /// <summary>Sets the renderer and the index reported in the log lines, with both lists empty.</summary>
    public RendererInfo(Renderer renderer, int settingsIndex)
    {
        TargetRenderer = renderer;
        PaintPairIndex = settingsIndex;
        MaterialPostProcessors = [];
        MasksInTargetMat = [];
    }

    public Renderer? TargetRenderer { get; set; }

    /// <summary>An index reported in the log lines.</summary>
    public int PaintPairIndex { get; set; }

    /// <summary>A shader name the main material takes afterwards, if set.</summary>
    public string? OverrideShader { get; set; }

    /// <summary>Called with the main material, in order, after the pairs are applied.</summary>
    public List<Action<Material>>? MaterialPostProcessors { get; set; }

    /// <summary>Texture properties of the main material that receive the mask itself.</summary>
    public List<string>? MasksInTargetMat { get; set; }
}

using BenchmarkDotNet.Attributes;
using Darkroom.Game.Books;
using Darkroom.Game.Content;

namespace Darkroom.Bench.Game;

/// <summary>Start-up cost of the authored content: reading and checking every file, and painting every template icon.</summary>
[MemoryDiagnoser]
public class ContentLoadBench
{
    private GameContent content = null!;

    [GlobalSetup]
    public void Setup() => content = ContentLoader.Load();

    /// <summary>The whole shelf, its page layouts, template drawings and reviews, validated.</summary>
    [Benchmark]
    public GameContent LoadAndValidate() => ContentLoader.Load();

    /// <summary>Every template's icon painted from its strokes (done once per run, on first use).</summary>
    [Benchmark]
    public int PaintAllIcons()
    {
        var inked = 0;
        foreach (var drawing in content.Templates.Values)
        {
            inked += TemplateIcon.Paint(drawing, TemplateIcon.Size)[TemplateIcon.Size * TemplateIcon.Size / 2].A;
        }

        return inked;
    }
}

using Darkroom.Engine.Diagnostics;
using Darkroom.Engine.UI;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// The label fonts by face: the body font, and the rounded title font, which is the body font's file when
/// no title font is installed. Main thread, window open.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public FontSet()
    {
        Body = new FontLibrary();
        var titlePath = FontLocator.FindTitle(out var searched);
        if (titlePath == null)
        {
            Log.Info($"No title font ({FontLocator.PreferredTitleFile}, the package fonts-comfortaa) was found, so titles use the body font. Searched: {string.Join(", ", searched)}");
            titlePath = Body.FilePath;
        }
        Title = new FontLibrary(titlePath, searched);
    }

    public FontLibrary Body { get; }

    public FontLibrary Title { get; }

    public FontLibrary For(FontFace face) => face == FontFace.Title ? Title : Body;

    public void Dispose()
    {
        Body.Dispose();
        Title.Dispose();
    }
}

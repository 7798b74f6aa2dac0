using System.Numerics;
using Darkroom.Engine.Scene;
using Darkroom.Engine.UI;
using Darkroom.Engine.UI.Kit;

namespace Darkroom.Game.Scenes;

/// <summary>The gold "Buy" pill of a locked book, with its coin drawn in coin colours rather than in the label's ink.</summary>
public static class CoinBuyButton
{
    /// <summary>Builds the button named "Coin Buy Button" under <paramref name="parent"/>.</summary>
    public static Button Build(Component parent, Action onClick, Vector2 size)
    {
        var palette = Theme.Current.Palette;
        var button = Kit.ColoredButton(parent, "Coin Buy Button", "Buy", palette.Gold, palette.Ink, IconKind.Coin, onClick, size);
        // a gold coin would vanish into the gold pill; the deeper amber still reads as a coin
        var coin = button.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        coin.Color = palette.Amber;
        return button;
    }
}

namespace Darkroom.Engine.UI.Kit;

/// <summary>The game's vector icons (drawn by <see cref="IconArt"/>).</summary>
public enum IconKind
{
    Coin,
    Token,
    Plus,
    Close,
    Pen,
    Eraser,
    Undo,
    Done,
    Home,
    Lock,
    Shop,
    Advertisement,
    Star,
    ArrowLeft,
    ArrowRight,
    Retry,
    SoundOn,
    SoundOff,
    Picture,
    Save,
}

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
    /// <summary>A hand pointing up with its index finger; the fingertip is at (0.38, 0.04) of the square from the top left.</summary>
    PointingFinger,
}

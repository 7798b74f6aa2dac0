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
    Redo,
    /// <summary>A waste bin: clears the sheet.</summary>
    Clear,
    /// <summary>A gear: opens the settings.</summary>
    Settings,
    /// <summary>A play triangle in a circling arrow: replays how a picture was drawn.</summary>
    Replay,
    Folder,
}

/*
 * Indexes GameAudio's clip array by value, so values must run gapless from zero.
 */
namespace Darkroom.Game.Audio;

/// <summary>The game's sound effects.</summary>
public enum GameSound
{
    Click,
    Pen,
    Eraser,
    Undo,
    Shutter,
    Roller,
    StickerPeel,
    Coin,
    PageTurn,
    Purchase,
    Error,
}

using System.Numerics;
using Darkroom.Engine.Mathematics;

namespace Darkroom.Engine.UI.Kit;

/// <summary>
/// The one visual language every screen reads: palette, type scale, corner radii, shadows, motion and the
/// tints controls take per state. <see cref="Current"/> is the darkroom theme unless a game sets another
/// before it builds its screens.
/// </summary>
public sealed record Theme
{
    public required Palette Palette { get; init; }

    public required TypeScale Type { get; init; }

    public required Radii Radii { get; init; }

    /// <summary>The shadow of raised parts: buttons, counters.</summary>
    public required ShadowStyle Shadow { get; init; }

    /// <summary>The deeper shadow of cards and popups.</summary>
    public required ShadowStyle CardShadow { get; init; }

    public required Motion Motion { get; init; }

    /// <summary>Tints of a control's graphic per state (multiplied into its colour).</summary>
    public required SelectableColors ControlTints { get; init; }

    /// <summary>The theme screens are built with.</summary>
    public static Theme Current { get; set; } = Darkroom;

    /// <summary>
    /// Deep warm greys of a room lit only by the safelight, its red and an amber glow as accents, and cream
    /// photo paper for everything the player reads.
    /// </summary>
    public static Theme Darkroom => darkroom ??= new Theme
    {
        Palette = new Palette
        {
            Night = FromHex("1D1817"),
            Charcoal = FromHex("2C2422"),
            Smoke = FromHex("40352F"),
            Ash = FromHex("6E5F57"),
            Paper = FromHex("F7EFDF"),
            PaperShade = FromHex("EADFC9"),
            Ink = FromHex("2B211E"),
            MutedInk = FromHex("7D6D64"),
            Light = FromHex("FBF4E8"),
            MutedLight = FromHex("C9B9A8"),
            Safelight = FromHex("D9432F"),
            SafelightDeep = FromHex("9C2A1E"),
            Amber = FromHex("F2A23A"),
            Gold = FromHex("F6C445"),
            Token = FromHex("4FB3AA"),
            Positive = FromHex("4E9F6A"),
            Negative = FromHex("C8382B"),
            Backdrop = new Color(0.06f, 0.04f, 0.04f, 0.72f),
            Shadow = new Color(0.06f, 0.02f, 0.02f, 0.5f),
            Desk = FromHex("5A3F2E"),
        },
        Type = new TypeScale { Display = 88f, Title = 60f, Heading = 46f, Body = 34f, Caption = 26f, Button = 40f, Counter = 42f },
        Radii = new Radii { Small = 14f, Medium = 26f, Large = 44f },
        Shadow = new ShadowStyle(new Color(0.06f, 0.02f, 0.02f, 0.45f), new Vector2(0f, -6f), 12f),
        CardShadow = new ShadowStyle(new Color(0.05f, 0.02f, 0.02f, 0.55f), new Vector2(0f, -14f), 30f),
        Motion = new Motion
        {
            Fast = 0.12f,
            Normal = 0.25f,
            Slow = 0.45f,
            PopupIn = 0.34f,
            PopupInEase = Ease.OutBack,
            PopupOut = 0.18f,
            PopupOutEase = Ease.InBack,
            Transition = 0.35f,
            TransitionEase = Ease.InOutCubic,
            MoveEase = Ease.OutCubic,
            PressedScale = 0.92f,
            HoverScale = 1.04f,
            SpringStiffness = 700f,
            SpringDamping = 26f,
        },
        // above 1 brightens: the drawn colour is clamped, so a tint of 1.1 lifts a fill by a tenth towards white
        ControlTints = new SelectableColors(
            Color.White,
            new Color(1.1f, 1.1f, 1.1f, 1f),
            new Color(0.86f, 0.82f, 0.78f, 1f),
            new Color(0.62f, 0.6f, 0.6f, 0.55f)),
    };

    private static Theme? darkroom;

    private static Color FromHex(string hex) => Color.FromHex(hex);
}

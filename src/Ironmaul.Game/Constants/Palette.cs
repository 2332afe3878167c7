using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The game's shared colours: the screens' look and the colours that stand for a kind of target (its minimap
/// dot, its counter's icon). A model's own paint stays with its part table.
/// </summary>
public static class Palette
{
    public static readonly Color Accent = Color.FromHex("#ffb238");
    public static readonly Color Good = Color.FromHex("#3ec26b");
    public static readonly Color Bad = Color.FromHex("#e0524a");
    public static readonly Color Calm = Color.FromHex("#3b8fe0");
    public static readonly Color Muted = Color.FromHex("#5a6272");
    public static readonly Color Text = Color.FromHex("#f4f6fa");
    /// <summary>Secondary text: taglines, hints.</summary>
    public static readonly Color TextDim = Color.FromHex("#aab3c5");
    /// <summary>The menus' deep blue backdrop, and its darker shade behind loading screens.</summary>
    public static readonly Color MenuBackground = Color.FromHex("#14213d");
    public static readonly Color MenuBackgroundLow = Color.FromHex("#0d1628");
    /// <summary>Dark translucent panels laid over the game.</summary>
    public static readonly Color Panel = new(0.08f, 0.10f, 0.14f, 0.82f);
    public static readonly Color Dialog = new(0.10f, 0.12f, 0.17f, 0.95f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    /// <summary>Small captions beside a figure (a counter's name).</summary>
    public static readonly Color Caption = Muted * 1.6f;
    /// <summary>The minimap's ground under its dots.</summary>
    public static readonly Color MapGround = new(0.18f, 0.24f, 0.2f, 0.9f);
    /// <summary>The streets drawn over the minimap's ground.</summary>
    public static readonly Color MapStreet = new(0.62f, 0.66f, 0.7f, 0.9f);

    // What each kind of target shows as.
    public static readonly Color Hero = Color.White;
    public static readonly Color Enemy = Color.FromHex("#ff3b3b");
    public static readonly Color Tank = Color.FromHex("#9acd32");
    public static readonly Color Helicopter = Color.FromHex("#ff6f3c");
    public static readonly Color Car = Color.FromHex("#4fc3f7");
    // Colours that stay apart for every common colour blindness (the Okabe-Ito set), for the colour-blind markers.
    public static readonly Color SafeVermilion = Color.FromHex("#d55e00");
    public static readonly Color SafeYellow = Color.FromHex("#f0e442");
    public static readonly Color SafeSkyBlue = Color.FromHex("#56b4e9");
    public static readonly Color SafeBluishGreen = Color.FromHex("#009e73");
}

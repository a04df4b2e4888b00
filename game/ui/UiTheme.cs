using Ripsaw.Engine;

namespace Ui;

/// <summary>
/// The one look of every window: colours, type sizes and spacing, in canvas units of the 1080 × 1920 reference
/// (a landscape window gets a wider canvas at the same height, so these sizes hold in every shape of window).
/// Build elements with <see cref="UiBuilder"/> so they pick these up.
/// </summary>
public static class UiTheme
{
    /// <summary>The game's name as the loading screen and the main menu show it.</summary>
    public const string GameTitle = "RIPSAW";

    // Colours: a warm, sunny palette that sits well on the green lawns and grey roads of the towns.

    /// <summary>Deep blue-black for text on light faces and for the shade behind panels.</summary>
    public static readonly Color Ink = Color.FromHex("#1C2338");

    /// <summary>Secondary text on light faces.</summary>
    public static readonly Color InkSoft = Color.FromHex("#5A6478");

    /// <summary>Panel and card face.</summary>
    public static readonly Color Paper = Color.FromHex("#FFF7E8");

    /// <summary>A second, slightly darker card tone (rows, tracks, inset areas on paper).</summary>
    public static readonly Color PaperShade = Color.FromHex("#F1E4CC");

    /// <summary>The accent: the primary button, highlights, the focus ring.</summary>
    public static readonly Color Sun = Color.FromHex("#FFC23D");

    public static readonly Color SunHover = Color.FromHex("#FFD36B");
    public static readonly Color SunPressed = Color.FromHex("#E9A514");

    /// <summary>The edge under a primary button's face (a pressed-in look).</summary>
    public static readonly Color SunEdge = Color.FromHex("#C98A10");

    public static readonly Color SecondaryFace = Color.White;
    public static readonly Color SecondaryHover = Color.FromHex("#FFF4DA");
    public static readonly Color SecondaryPressed = Color.FromHex("#EBDDC4");
    public static readonly Color SecondaryEdge = Color.FromHex("#C9B99C");

    /// <summary>On, good, go.</summary>
    public static readonly Color Leaf = Color.FromHex("#4CC35E");

    /// <summary>A switch's track when off.</summary>
    public static readonly Color SwitchOff = Color.FromHex("#A9B1C2");

    /// <summary>Off, danger, quit.</summary>
    public static readonly Color Coral = Color.FromHex("#F0594A");

    public static readonly Color CoralHover = Color.FromHex("#FF7566");
    public static readonly Color CoralPressed = Color.FromHex("#D2402F");
    public static readonly Color CoralEdge = Color.FromHex("#A8311F");

    /// <summary>Loading screens and the back of covers: a sky a little deeper than the town's.</summary>
    public static readonly Color Sky = Color.FromHex("#5FB7E5");

    public static readonly Color SkyDeep = Color.FromHex("#3C8FCB");

    /// <summary>Text on the town and on dark faces.</summary>
    public static readonly Color Light = Color.White;

    /// <summary>Dims the town behind a modal panel.</summary>
    public static readonly Color Scrim = Ink.WithAlpha(0.55f);

    /// <summary>The soft shade dropped under panels and buttons.</summary>
    public static readonly Color Shade = Ink.WithAlpha(0.28f);

    /// <summary>The outline that keeps light text readable over the town.</summary>
    public static readonly Color TextOutline = Ink.WithAlpha(0.65f);

    // The match's screens over the town. Seen from nearly straight above, bright lawn fills the top of the screen:
    // the panels must hold their own.

    /// <summary>Translucent ink under the HUD's clock, kills and banners.</summary>
    public static readonly Color HudPanel = Ink.WithAlpha(0.74f);

    /// <summary>Nearly solid ink for the cards after the match.</summary>
    public static readonly Color HudPanelSolid = Ink.WithAlpha(0.96f);

    /// <summary>Hints on the match's cards.</summary>
    public static readonly Color HudMuted = Paper.WithAlpha(0.7f);

    // Type sizes (canvas units).
    public const float DisplaySize = 190f;
    public const float CountSize = 420f;
    public const float TitleSize = 104f;
    public const float HeadingSize = 76f;
    public const float ButtonSize = 64f;
    public const float BodySize = 48f;
    public const float CaptionSize = 38f;

    // Spacing (canvas units): steps of 8.
    public const float Gap = 24f;
    public const float GapLarge = 48f;
    public const float Margin = 64f;
    public const float PanelPadding = 64f;

    // Shapes.
    public const float PanelRadius = 56f;
    public const float ButtonHeight = 160f;
    public const float ButtonWidth = 620f;
    public const float ButtonRadius = 80f;

    /// <summary>How far the coloured edge shows under a button's face.</summary>
    public const float ButtonEdge = 12f;

    /// <summary>The drop of the shade under panels.</summary>
    public const float ShadeDrop = 18f;

    /// <summary>The focus ring's width around a focused button.</summary>
    public const float FocusRing = 14f;

    // Motion.
    public const float HoverScale = 1.04f;
    public const float PressedScale = 0.94f;

    /// <summary>How quickly a button's scale and colour follow its state (per second, exponential).</summary>
    public const float FeelRate = 22f;

    /// <summary>How long a key or pad press shows a button pressed.</summary>
    public const float KeyPressFlash = 0.12f;
}

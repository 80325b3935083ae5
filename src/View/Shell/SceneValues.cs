using System.Numerics;

namespace Game.View;

/// <summary>The values the scene sets on its components: poses, colours, sizes, durations and volumes, all in one place.</summary>
public static class SceneValues
{
    /// <summary>The window's first size and the layout the overlays are drawn for.</summary>
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;
    public const float DesignAspect = DesignWidth / (float)DesignHeight;

    public const float LogoHideDuration = 0.5f;
    public const float MusicVolume = 0.8f;
    public const float EffectVolume = 1f;

    public static readonly Color Background = new(0.86f, 0.91f, 0.96f);
    public static readonly Color LaunchBackground = new(0.97f, 0.97f, 0.95f);
    // A night sky over the map: its ground's dark margin fades into it, and the white blocks, red levels and the ball
    // stand out as they do on the puzzle screen.
    public static readonly Color MapBackground = new(0.08f, 0.10f, 0.16f);
    public static readonly Color FadeColor = new(0.06f, 0.07f, 0.10f);

    public static readonly Color TextDark = new(0.16f, 0.19f, 0.27f);
    // Soft beside the dark text, and still 5:1 against the title's light backdrop.
    public static readonly Color TextSoft = new(0.32f, 0.36f, 0.45f);
    /// <summary>The letters on every button: white, so each button's colour is deep enough to carry it.</summary>
    public static readonly Color ButtonTextColor = Color.White;

    public static readonly Color BlockColor = new(0.95f, 0.90f, 0.80f);
    public static readonly Color PathColor = new(0.36f, 0.30f, 0.26f);
    public static readonly Color GoalColor = new(0.98f, 0.78f, 0.25f);
    public static readonly Color StoneColor = new(0.62f, 0.64f, 0.68f);
    public static readonly Color BallColor = new(0.97f, 0.97f, 1.0f);

    // Button colours are deep enough for white letters to keep the contrast of body text (see TextPairs).
    public static readonly Color StartButtonColor = new(0.76f, 0.30f, 0.06f);
    public static readonly Color GroupButtonColor = new(0.16f, 0.38f, 0.78f);
    public static readonly Color SettingsColor = new(0.45f, 0.78f, 0.62f);
    public static readonly Color InfoColor = new(0.45f, 0.30f, 0.70f);
    public static readonly Color ToggleOnColor = new(0.06f, 0.50f, 0.16f);
    public static readonly Color ToggleOffColor = new(0.33f, 0.34f, 0.38f);
    public static readonly Color FullClearColor = new(1.0f, 0.82f, 0.30f);
    public static readonly Color PlayButtonColor = StartButtonColor;
    public static readonly Color BackButtonColor = new(0.30f, 0.35f, 0.45f);
    public static readonly Color EditButtonColor = new(0.45f, 0.22f, 0.62f);
    public static readonly Color RunButtonColor = new(0.12f, 0.38f, 0.80f);
    public static readonly Color RetryButtonColor = new(0.66f, 0.36f, 0.0f);
    public static readonly Color QuitButtonColor = new(0.72f, 0.20f, 0.16f);
    public static readonly Color PanelColor = new(0.98f, 0.97f, 0.94f);
    public static readonly Color LicenceFooterColor = new(0.93f, 0.92f, 0.88f);
    /// <summary>The hand counter's plate once the level is lost: dimmed, and still light under the dark figures.</summary>
    public static readonly Color HandPlateDarkColor = new(0.62f, 0.62f, 0.62f);
    public static readonly Color LabelPlateColor = new(1f, 1f, 1f, 0.95f);
    public static readonly Color ClearedPlateColor = new(1.0f, 0.82f, 0.30f);

    /// <summary>
    /// Every text of the game with the colour behind it: on a lit block (<c>OnBlock</c>) the face is between
    /// <see cref="LeastFaceLight"/> and full light, so both ends count. A new text or colour belongs here, where its contrast is checked.
    /// </summary>
    public static readonly IReadOnlyList<(string Where, Color Text, Color Background, bool OnBlock)> TextPairs =
    [
        ("title and tagline", TextDark, Background, false),
        ("tagline and clear caption", TextSoft, Background, false),
        ("button captions on the title", TextDark, Background, false),
        ("clear rate on its full-clear plate", TextDark, FullClearColor, true),
        ("start button", ButtonTextColor, StartButtonColor, true),
        ("settings and info buttons", ButtonTextColor, GroupButtonColor, true),
        ("information members", ButtonTextColor, InfoColor, true),
        ("a switch that is on", ButtonTextColor, ToggleOnColor, true),
        ("a switch that is off", ButtonTextColor, ToggleOffColor, true),
        ("map play button", ButtonTextColor, PlayButtonColor, true),
        ("map and puzzle back buttons", ButtonTextColor, BackButtonColor, true),
        ("puzzle run button", ButtonTextColor, RunButtonColor, true),
        ("puzzle retry button", ButtonTextColor, RetryButtonColor, true),
        ("map labels on their plates", TextDark, LabelPlateColor, false),
        ("map labels on earned plates", TextDark, ClearedPlateColor, false),
        ("hand counter", TextDark, Color.White, false),
        ("hand counter after a loss", TextDark, HandPlateDarkColor, false),
        ("quit question", TextDark, PanelColor, false),
        ("quit button", ButtonTextColor, QuitButtonColor, false),
        ("stay, close and licence header", ButtonTextColor, GroupButtonColor, false),
        ("licence text", TextDark, PanelColor, false),
        ("launch caption", TextDark, LaunchBackground, false),
        .. EditorSceneBuilder.TextPairs(),
    ];

    /// <summary>
    /// The least share of full light on a block's face where letters stand: those faces look at the camera, and every
    /// screen's light comes from behind it.
    /// </summary>
    public const float LeastFaceLight = 0.8f;

    /// <summary>The title camera looks straight ahead at the title board from this point.</summary>
    public static readonly Vector3 TitleCameraPosition = new(0f, 0f, -24f);
    public const float TitleFieldOfView = 26f;
    public const float TitleFocusDistance = 24f;

    /// <summary>The map and puzzle worlds sit apart from the title's, each with its own camera.</summary>
    public static readonly Vector3 MapOrigin = new(100f, 0f, 0f);
    public static readonly Vector3 PuzzleOrigin = new(-100f, 0f, 0f);

    // Title board, in world units; y grows upwards, the camera sees about ±5.5 high and ±3.1 wide.
    public static readonly Vector3 TitleTextPosition = new(0f, 4.45f, 0f);
    public const float TitleTextSize = 0.8f;
    public static readonly Vector3 DioramaPosition = new(0f, 2.05f, 0f);
    public static readonly Vector3 ClearRatePosition = new(0f, 0.5f, 0f);
    public static readonly Vector3 StartButtonPosition = new(0f, -0.75f, 0f);
    public static readonly Vector3 StartButtonSize = new(2.8f, 1.1f, 1.0f);
    public static readonly Vector3 SettingButtonPosition = new(-2.0f, -4.05f, 0f);
    public static readonly Vector3 InfoButtonPosition = new(2.0f, -4.05f, 0f);
    public static readonly Vector3 GroupButtonSize = new(1.0f, 1.0f, 1.0f);
    public static readonly Vector3 EditButtonPosition = new(0f, -4.05f, 0f);
    public const float GroupRowY = -2.25f;
    public const float GroupSpacing = 1.2f;

    /// <summary>Where the settings group's member <paramref name="index"/> of <paramref name="count"/> stands on the row, centred on the board.</summary>
    public static float SettingsMemberX(int index, int count) => (index - ((count - 1) / 2f)) * SettingsSpacing;

    public const float SettingsSpacing = 1.22f;
    public const int SettingsMemberCount = 5;
    public static readonly Vector3 MemberButtonSize = new(0.9f, 0.9f, 0.9f);
    public const float LabelSize = 0.24f;
    public const float DioramaScale = 0.8f;

    /// <summary>What the name, the tagline, the diorama and the clear rate take on the title board, for its layout.</summary>
    public static readonly TitleBoardLayout.BoardBox TitleHeadingBox = new(new Vector2(-1.85f, 0f), new Vector2(1.85f, 4.9f));

    public const float ButtonShowSeconds = 0.3f;
    public const float ButtonHideSeconds = 0.2f;
    public const float ButtonPressSeconds = 0.08f;
    public const float ButtonPressedScale = 0.88f;

    public const float TitleShowSeconds = 0.8f;
    public const float TitleHideSeconds = 0.9f;

    public static readonly Vector3 TitleLightDirection = new(0.35f, -0.55f, 0.75f);
    public static readonly Color TitleAmbient = new(0.42f, 0.44f, 0.50f);

    /// <summary>Screen texts: font size in layout pixels of the design size.</summary>
    public const float LicenceFontSize = 13f;
    public const float DialogFontSize = 26f;
}

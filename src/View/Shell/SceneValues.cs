using System.Numerics;
using Zerin.Engine;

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
    public static readonly Color TextSoft = new(0.40f, 0.45f, 0.55f);

    public static readonly Color BlockColor = new(0.95f, 0.90f, 0.80f);
    public static readonly Color PathColor = new(0.36f, 0.30f, 0.26f);
    public static readonly Color GoalColor = new(0.98f, 0.78f, 0.25f);
    public static readonly Color StoneColor = new(0.62f, 0.64f, 0.68f);
    public static readonly Color BallColor = new(0.97f, 0.97f, 1.0f);

    public static readonly Color StartButtonColor = new(1.0f, 0.55f, 0.25f);
    public static readonly Color GroupButtonColor = new(0.38f, 0.60f, 0.95f);
    public static readonly Color SettingsColor = new(0.45f, 0.78f, 0.62f);
    public static readonly Color InfoColor = new(0.70f, 0.58f, 0.92f);
    public static readonly Color ToggleOnColor = new(0.25f, 0.85f, 0.35f);
    public static readonly Color ToggleOffColor = new(0.45f, 0.45f, 0.50f);
    public static readonly Color FullClearColor = new(1.0f, 0.82f, 0.30f);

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
    public const float GroupRowY = -2.25f;
    public const float GroupSpacing = 1.2f;

    /// <summary>Where the settings group's member <paramref name="index"/> of <paramref name="count"/> stands on the row, centred on the board.</summary>
    public static float SettingsMemberX(int index, int count) => (index - ((count - 1) / 2f)) * SettingsSpacing;

    public const float SettingsSpacing = 1.22f;
    public const int SettingsMemberCount = 5;
    public static readonly Vector3 MemberButtonSize = new(0.9f, 0.9f, 0.9f);
    public const float LabelSize = 0.24f;
    public const float DioramaScale = 0.8f;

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

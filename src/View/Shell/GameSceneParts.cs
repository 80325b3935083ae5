/*
 * Bundles references to the components of the finished scene, so that code outside the builder can
 * reach them without searching the object tree. LaunchStage.BuildRest hands it out, keeps it, and
 * throws on a second call, so one stage yields one bundle. It holds no logic: the init-only
 * properties fix which component is referenced, while the components themselves go on changing as
 * the game runs.
 */
using Zerin.View;

namespace Game.View;

/// <summary>The components of a built scene that hosts and tests reach for.</summary>
public sealed class GameSceneParts
{
    public required GameController Controller { get; init; }

    public required EffectParameterContainer Effects { get; init; }

    public required Environment Environment { get; init; }

    public required MaterialFade Fader { get; init; }

    public required BgmPlayer BgmPlayer { get; init; }

    public required SePlayer SePlayer { get; init; }

    /// <summary>
    /// Its Canvas object is destroyed when the hide tween completes, yet this reference stays, so
    /// test IsDestroyed before touching the canvas later.
    /// </summary>
    public required LaunchView LaunchView { get; init; }

    public required TitleView TitleView { get; init; }

    public required TitlePresenter TitlePresenter { get; init; }

    public required TitleInfoView InfoView { get; init; }

    /// <summary>The level editor on the puzzle screen, and the title's button that opens it.</summary>
    public required LevelEditorScreen Editor { get; init; }

    public required ButtonBlock EditButton { get; init; }

    public required ScreenButton InfoCloseButton { get; init; }

    /// <summary>
    /// Confirm hides the dialog and then invokes its Quit action; while that action is null,
    /// confirming only closes the dialog.
    /// </summary>
    public required QuitDialog QuitDialog { get; init; }

    public required SaveFailureNotice SaveFailureNotice { get; init; }

    public required MapSceneBuilder.Built Map { get; init; }

    public required PuzzleSceneBuilder.Built Puzzle { get; init; }

    public required BackKeyHandler BackKeys { get; init; }

    public required DropPreview DropPreview { get; init; }

    /// <summary>
    /// A running skip changes the global Time.TimeScale, and stopping it sets 1 rather than the
    /// earlier value.
    /// </summary>
    public required ScreenSkip Skip { get; init; }

    public required PuzzleBannerView Banner { get; init; }

    public required ButtonFocus TitleFocus { get; init; }

    public required ButtonFocus MapFocus { get; init; }

    /// <summary>
    /// Not required, unlike its neighbours, so a bundle can exist without it and readers must
    /// handle null.
    /// </summary>
    public ApplicationView? StartUp { get; init; }

    public required ButtonBlock StartButton { get; init; }

    public required ButtonBlock SettingButton { get; init; }

    public required ButtonBlock InfoButton { get; init; }

    /// <summary>Vibration, sound, graphics.</summary>
    public required IReadOnlyList<ButtonBlock> SettingsButtons { get; init; }

    /// <summary>Store, more games, licences, privacy policy, terms, in that order; the links without an address are left out.</summary>
    public required IReadOnlyList<ButtonBlock> InfoButtons { get; init; }

    public required ToggleByObject VibrationToggle { get; init; }

    public required ToggleByObject MusicToggle { get; init; }

    public required ToggleByObject EffectsToggle { get; init; }

    public required ToggleByObject KindMarksToggle { get; init; }

    public required ToggleByObject GraphicToggle { get; init; }

    public required Camera TitleCamera { get; init; }

    public required Camera MapCamera { get; init; }

    public required Camera PuzzleCamera { get; init; }
}

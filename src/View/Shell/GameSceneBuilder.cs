/*
 * Assembles the scene in two stages, so that the launch logo can be on screen before the costly
 * rest exists. BuildLaunchFirst makes the controller, backdrop, fader and logo and returns them in
 * a LaunchStage; BuildRest takes that stage and has BuildAll add sound, cameras, lights, the other
 * screens and the key handling, then returns everything as GameSceneParts. Each stage runs between
 * the scene's BeginBuild and EndBuild. The wiring is done through properties and delegates set
 * after creation, because many parts refer to others that are built later. The small helpers at
 * the end make the cameras, canvases, images, texts and buttons.
 */
using System.Numerics;
using Game.UseCase;
using Game.View.Sound;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// The one place that builds the game's scene in code: cameras, lights, the fade cover, the sound players, the
/// effect container and every screen, with the values of <see cref="SceneValues"/>.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Runs both stages back to back, for a host that needs no frame between them. Each stage still
    /// has its own BeginBuild and EndBuild pair.
    /// </summary>
    public static GameSceneParts Build(Scene scene, GameSceneOptions? options = null) => BuildLaunchFirst(scene, options).BuildRest();

    /// <summary>
    /// Builds the launch screen alone (the controller, the backdrop, the fade cover and the logo), so a host can show
    /// it in its first frame; <see cref="LaunchStage.BuildRest"/> then builds every other screen behind the logo.
    /// </summary>
    public static LaunchStage BuildLaunchFirst(Scene scene, GameSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Null options mean the defaults, and options without settings fall back to the shared
        // Settings.Instance. The resolved settings travel on in the LaunchStage, so both stages
        // use the same object.
        options ??= new GameSceneOptions();
        var settings = options.Settings ?? Settings.Instance;
        // The field's views follow the very settings the title switches.
        FieldEnvironment.Settings = settings;
        SceneFont.Install();
        // Paired with the EndBuild in the finally block, so an exception halfway does not leave
        // the scene in its building state.
        scene.BeginBuild();
        try
        {
            // The effect container shares the controller's object and is handed to it here, before
            // the build ends.
            var controllerObject = scene.CreateObject("GameController");
            var effects = controllerObject.AddComponent<EffectParameterContainer>();
            var controller = controllerObject.AddComponent<GameController>();
            controller.EffectParameterContainer = effects;

            // Clears the screen while no screen's camera is on (the launch logo's backdrop) and draws nothing itself.
            var backdrop = scene.CreateObject("BackdropCamera").AddComponent<Camera>();
            backdrop.Depth = -10f;
            backdrop.CullingMask = LayerMask.Nothing;
            // The fader's material starts from this same colour, so the cover and the empty launch
            // screen match.
            backdrop.BackgroundColor = SceneValues.LaunchBackground;

            // The fader comes before the launch screen because LaunchView holds it. Its two
            // constraints get no source in this stage; they are passed along for the Environment,
            // which points them at a camera.
            var fader = BuildFader(scene, out var positionConstraint, out var rotationConstraint);
            var launch = BuildLaunch(scene, controller, fader);
            return new LaunchStage(scene, options, settings, controller, effects, fader, positionConstraint, rotationConstraint, launch);
        }
        finally
        {
            scene.EndBuild();
        }
    }

    /// <summary>
    /// The second stage, working on the objects that the first one left in the stage. It opens a
    /// new build bracket, as the first was closed when BuildLaunchFirst returned.
    /// </summary>
    internal static GameSceneParts BuildRest(LaunchStage stage)
    {
        var scene = stage.Scene;
        // Everything wakes together once the rest of the scene stands, so no component sees a half-built neighbour.
        scene.BeginBuild();
        try
        {
            return BuildAll(stage);
        }
        finally
        {
            scene.EndBuild();
        }
    }

    /// <summary>
    /// The order follows the dependencies: the sound players and camera rigs come first because the
    /// screen builders take them as arguments, the editor needs the finished puzzle, and the focus
    /// and back-key objects need the screens' buttons and dialogs. FieldShellHook.Attach comes last
    /// since it takes the completed parts, and its result is bound to the controller's life.
    /// </summary>
    private static GameSceneParts BuildAll(LaunchStage stage)
    {
        var scene = stage.Scene;
        var options = stage.Options;
        var settings = stage.Settings;
        var controller = stage.Controller;
        var effects = stage.Effects;
        var fader = stage.Fader;
        var positionConstraint = stage.PositionConstraint;
        var rotationConstraint = stage.RotationConstraint;

        var sound = scene.CreateObject("Sound");
        var bgm = sound.AddComponent<BgmPlayer>();
        // Music plays through one looping source of its own, while SePlayer gets a separate source
        // as its default. Both are children of the Sound object.
        var musicSource = scene.CreateObject("Music", sound.Transform).AddComponent<AudioSource>();
        musicSource.Loop = true;
        bgm.Source = musicSource;
        bgm.Volume = SceneValues.MusicVolume;
        bgm.Settings = settings;
        var se = sound.AddComponent<SePlayer>();
        var template = scene.CreateObject("SeTemplate", sound.Transform).AddComponent<AudioSource>();
        se.DefaultSource = template;
        se.Volume = SceneValues.EffectVolume;
        se.Settings = settings;
        // Every known music and effect name gets an entry without a clip, so the tables hold the
        // same keys whether or not loading is switched on or has finished.
        foreach (var name in SoundNames.Music)
        {
            bgm.Clips[name] = null;
        }
        foreach (var name in SoundNames.Effects)
        {
            se.Clips[name] = null;
        }
        if (options.LoadSounds)
        {
            // Started without waiting, so the build can return while clips are still loading; code
            // that runs after the build must not assume that they are there.
            SoundLoader.Load(bgm, se).Forget();
        }

        var titleCamera = CreateCamera(scene, "TitleCamera", SceneValues.TitleCameraPosition, SceneValues.Background, SceneValues.TitleFieldOfView);
        // The home is an object of its own, not a child of the camera, so BaseTransform stays at
        // the starting position when the camera moves.
        var titleHome = scene.CreateObject("TitleCameraHome");
        titleHome.Transform.Position = SceneValues.TitleCameraPosition;
        var titleRig = titleCamera.GameObject.AddComponent<TitleCameraController>();
        titleRig.TargetCamera = titleCamera;
        titleRig.BaseTransform = titleHome.Transform;
        titleRig.DesignAspect = SceneValues.DesignAspect;
        titleRig.FocusDistance = SceneValues.TitleFocusDistance;

        // The map camera starts with the same offset from MapOrigin as the title camera has from
        // the world's origin, and with the same field of view. The puzzle camera below does
        // likewise from PuzzleOrigin.
        var mapCamera = CreateCamera(scene, "MapCamera", SceneValues.MapOrigin + SceneValues.TitleCameraPosition, SceneValues.MapBackground, SceneValues.TitleFieldOfView);
        var mapRig = mapCamera.GameObject.AddComponent<MapCameraController>();
        mapRig.TargetCamera = mapCamera;

        var puzzleCamera = CreateCamera(scene, "PuzzleCamera", SceneValues.PuzzleOrigin + SceneValues.TitleCameraPosition, SceneValues.Background, SceneValues.TitleFieldOfView);
        var puzzleRig = puzzleCamera.GameObject.AddComponent<PuzzleCameraController>();
        puzzleRig.TargetCamera = puzzleCamera;

        var environment = scene.CreateObject("Environment").AddComponent<Environment>();
        // Set explicitly so that the Environment follows this controller and does not have to
        // search for GameController.Instance when it starts.
        environment.Controller = controller;
        environment.TitleCameraController = titleRig;
        environment.MapCameraController = mapRig;
        environment.PuzzleCameraController = puzzleRig;
        environment.PositionConstraint = positionConstraint;
        environment.RotationConstraint = rotationConstraint;
        // All three lights come out of CreateLight switched off; Environment.ChangeLight turns on
        // the one that belongs to the current screen.
        environment.TitleLight = CreateLight(scene, "TitleLight");
        environment.MapLight = CreateLight(scene, "MapLight");
        environment.PuzzleLight = CreateLight(scene, "PuzzleLight");
        environment.BgmPlayer = bgm;
        environment.SePlayer = se;

        var launch = stage.Launch;
        // Takes the sound players as well as the settings, so the sound objects have to exist by
        // now.
        var title = TitleSceneBuilder.Build(scene, controller, fader, settings, options, bgm, se);
        // The title's diorama stands at the origin, where the map's and the puzzle's fields stand too.
        var titleVisibility = scene.CreateObject("TitleSceneryVisibility").AddComponent<ScreenVisibility>();
        titleVisibility.Controller = controller;
        titleVisibility.Screen = GameScene.Title;
        titleVisibility.Targets = [title.Scenery];
        // The puzzle's scenery and the map's ground drive one screen-wide material in step.
        var scenery = new OutOfFieldScenery();
        var map = MapSceneBuilder.Build(scene, controller, fader, mapRig, scenery.SharedMaterial);
        var puzzle = PuzzleSceneBuilder.Build(scene, controller, fader, puzzleRig, scenery);
        var editor = EditorSceneBuilder.Build(scene, controller, puzzle, puzzleRig);
        // The title is built before the editor exists, so its way into the editor can only be
        // filled in here.
        title.Presenter.OpenEditor = editor.Open;
        var puzzleVisibility = scene.CreateObject("PuzzleFieldVisibility").AddComponent<ScreenVisibility>();
        puzzleVisibility.Controller = controller;
        puzzleVisibility.Screen = GameScene.Puzzle;
        puzzleVisibility.Targets = [puzzle.Field.Root];
        puzzleVisibility.SwitchedTargets = [puzzle.Field.Lights];
        var quit = BuildQuitDialog(scene, options.Quit);
        var saveNotice = BuildSaveFailureNotice(scene);
        // Each screen with buttons gets a ButtonFocus tied to its GameScene. Targets and Blocked
        // are delegates, so buttons and dialogs are looked at when asked, not frozen as they are
        // during the build.
        var titleFocus = scene.CreateObject("TitleFocus").AddComponent<ButtonFocus>();
        titleFocus.Screen = GameScene.Title;
        titleFocus.Controller = controller;
        var titleView = title.View;
        // Created once outside the delegate, so that targets from an earlier call can be kept.
        // Each focus needs its own set, because FocusTargets clears the set it is given.
        var titleTargets = new FocusTargetSet();
        titleFocus.Targets = () => FocusTargets(titleView.Buttons, titleTargets);
        titleFocus.Blocked = () => quit.IsShown || title.InfoView.IsShown;
        // The title view shares the very same test, so its own keys and the focus are blocked
        // under the same conditions: the quit question or the info view is showing.
        titleView.KeysBlocked = titleFocus.Blocked;
        var editorFocus = scene.CreateObject("EditorFocus").AddComponent<ButtonFocus>();
        // The editor has no GameScene of its own and runs on the puzzle screen. The IsEditing
        // checks below are what keep this focus out of ordinary play.
        editorFocus.Screen = GameScene.Puzzle;
        editorFocus.Controller = controller;
        editorFocus.ArrowsNeedRing = true;
        var editorTargets = new FocusTargetSet();
        var editorButtons = new List<IButton?>();
        editorFocus.Targets = () =>
        {
            // The list is reused and refilled on each call. Outside editing it stays empty, so the
            // focus has no targets at all.
            editorButtons.Clear();
            if (editor.IsEditing)
            {
                editorButtons.AddRange(editor.FocusButtons());
            }
            return FocusTargets(editorButtons, editorTargets);
        };
        // Typing a level name blocks the focus too, as the keys then belong to the text.
        editorFocus.Blocked = () => quit.IsShown || !editor.IsEditing || editor.IsTypingName;
        editor.Focus = editorFocus;
        var mapFocus = scene.CreateObject("MapFocus").AddComponent<ButtonFocus>();
        mapFocus.Screen = GameScene.Map;
        mapFocus.Controller = controller;
        mapFocus.HorizontalArrows = false;
        var mapTargets = new FocusTargetSet();
        // Two fixed slots, refilled on each call so that a button replaced in the map's UI is
        // picked up. A slot may be null; FocusTargets passes over it.
        var mapButtons = new IButton?[2];
        mapFocus.Targets = () =>
        {
            mapButtons[0] = map.Ui.PlayButton;
            mapButtons[1] = map.Ui.BackButton;
            return FocusTargets(mapButtons, mapTargets);
        };
        // The focus steps back while the keyboard's cursor is shown, so the two do not act on the
        // same keys. The keyboard itself is blocked by the quit question alone.
        mapFocus.Blocked = () => quit.IsShown || map.Keyboard.CursorShown;
        map.Ui.Focus = mapFocus;
        map.Keyboard.Focus = mapFocus;
        map.Keyboard.Blocked = () => quit.IsShown;
        BuildMapHint(scene, map.Keyboard);
        // Made before the banner, which keeps a reference to it.
        var skip = scene.CreateObject("ScreenSkip").AddComponent<ScreenSkip>();
        skip.Controller = controller;
        var banner = BuildBanner(scene, controller, skip);
        var dropPreview = scene.CreateObject("DropPreview").AddComponent<DropPreview>();
        dropPreview.Frame = CellFrame.Build(scene, "DropFrame", dropPreview.Transform, AidLook.DropColor);

        // Gets every dialog, view and button that a back key may have to act on, so it can be
        // wired only after all screens are built.
        var back = scene.CreateObject("BackKeys").AddComponent<BackKeyHandler>();
        back.Controller = controller;
        back.QuitDialog = quit;
        back.InfoView = title.InfoView;
        back.TitleView = title.View;
        back.MapUi = map.Ui;
        back.MapKeys = map.Keyboard;
        back.PuzzleBackButton = puzzle.BackButton;

        // Stays null in the returned parts when the host does not ask for a start-up.
        ApplicationView? startUp = null;
        if (options.WithStartUp)
        {
            var startUpObject = scene.CreateObject("ApplicationView");
            // Created by hand and attached only after it is fully set up. The title from the
            // options goes in first, so ConfigureStartUp sees it and can still override it.
            startUp = new ApplicationView { Controller = controller };
            if (options.Title is not null)
            {
                startUp.Title = options.Title;
            }
            options.ConfigureStartUp?.Invoke(startUp);
            startUpObject.AddComponent(startUp);
        }

        // The five toggles are taken from title.Toggles by position: vibration, music, effects,
        // graphics, kind marks. A change of order in the title's builder would compile and yet
        // swap them here, so change both together.
        var parts = new GameSceneParts
        {
            Controller = controller,
            Effects = effects,
            Environment = environment,
            Fader = fader,
            BgmPlayer = bgm,
            SePlayer = se,
            LaunchView = launch,
            TitleView = title.View,
            TitlePresenter = title.Presenter,
            InfoView = title.InfoView,
            InfoCloseButton = title.InfoClose,
            QuitDialog = quit,
            SaveFailureNotice = saveNotice,
            Map = map,
            Puzzle = puzzle,
            Editor = editor,
            EditButton = title.Edit,
            BackKeys = back,
            DropPreview = dropPreview,
            Skip = skip,
            TitleFocus = titleFocus,
            MapFocus = mapFocus,
            Banner = banner,
            StartUp = startUp,
            StartButton = title.Start,
            SettingButton = title.Setting,
            InfoButton = title.Info,
            SettingsButtons = title.SettingsMembers,
            InfoButtons = title.InfoMembers,
            VibrationToggle = title.Toggles[0],
            MusicToggle = title.Toggles[1],
            EffectsToggle = title.Toggles[2],
            GraphicToggle = title.Toggles[3],
            KindMarksToggle = title.Toggles[4],
            TitleCamera = titleCamera,
            MapCamera = mapCamera,
            PuzzleCamera = puzzleCamera,
        };
        // The fields' presenters reach the shell (sounds, camera, screen flow, the map's field) through these hooks.
        FieldShellHook.Attach(parts).AddTo(controller);
        return parts;
    }

    /// <summary>
    /// Makes a camera whose object is left inactive, so a newly built screen camera does not draw
    /// over the launch logo. The rig that the caller adds to the same object is what
    /// Environment.ChangeCamera switches on later.
    /// </summary>
    internal static Camera CreateCamera(Scene scene, string name, Vector3 position, Color background, float fieldOfView)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = background;
        // The near plane has to stay closer than the fade cover, which hangs 0.5 in front of the
        // active camera; with a near clip above 0.5 the cover would be cut away and fades would
        // not be seen.
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        camera.CullingMask = SceneLayers.CameraMask;
        obj.SetActive(false);
        return camera;
    }

    /// <summary>
    /// One setup serves all three screens, although the values carry the title's name; changing
    /// them changes the map's and the puzzle's light as well.
    /// </summary>
    private static DirectionalLight CreateLight(Scene scene, string name)
    {
        var obj = scene.CreateObject(name);
        // The object has not been moved from its starting position, so looking at the point given
        // by the direction vector turns the light along that vector.
        obj.Transform.LookAt(SceneValues.TitleLightDirection);
        var light = obj.AddComponent<DirectionalLight>();
        light.AmbientColor = SceneValues.TitleAmbient;
        light.Color = new Color(0.75f, 0.74f, 0.70f);
        light.CullingMask = SceneLayers.LightMask;
        // Off until the Environment picks it, otherwise the three lights would add up.
        light.Enabled = false;
        return light;
    }

    /// <summary>A cover just in front of whichever camera is active; the constraints carry it along.</summary>
    private static MaterialFade BuildFader(Scene scene, out PositionConstraint position, out RotationConstraint rotation)
    {
        // The constraints sit on the rig and the cover is its child, so the cover keeps its place
        // in front of the camera while the rig copies that camera's position and rotation.
        var rig = scene.CreateObject("FadeRig");
        position = rig.AddComponent<PositionConstraint>();
        rotation = rig.AddComponent<RotationConstraint>();
        var material = Shaders.CreateMaterial(SceneValues.LaunchBackground, Shaders.Unlit, BlendMode.Transparent);
        // With culling off the cover is drawn from both sides, so the way the quad faces does not
        // matter.
        material.Cull = CullMode.Off;
        material.RenderQueue = 4000;
        // Hangs 0.5 ahead of the rig, scaled to 8 by 8. Being sixteen times as wide as it is far
        // away, it reaches well past the edges of the view.
        var cover = SceneMeshes.Solid(scene, "FadeCover", rig.Transform, SceneMeshes.Quad, material, new Vector3(0f, 0f, 0.5f), new Vector3(8f, 8f, 1f));
        var fade = rig.AddComponent<MaterialFade>();
        fade.MainRenderer = cover.GetComponent<MeshRenderer>();
        return fade;
    }

    /// <summary>
    /// The order decides which canvas lies on top. This class uses 10 for the launch screen, 20 for
    /// the banner and the map hint, 25 for the save failure and 30 for the quit question, which
    /// therefore covers the others.
    /// </summary>
    private static ScreenCanvas CreateCanvas(Scene scene, string name, int order)
    {
        var canvas = scene.CreateObject(name).AddComponent<ScreenCanvas>();
        canvas.SortOrder = order;
        canvas.ReferenceResolution = new Vector2(SceneValues.DesignWidth, SceneValues.DesignHeight);
        // Halfway between fitting the width and fitting the height, so a window of another shape
        // than the design affects the scale through both sides equally.
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// With equal anchors the size is the image's real size. With anchors apart it is added to the
    /// stretched span: anchors from 0 to 1 and a size of zero fill the parent exactly, as the quit
    /// dialog's dim layer does.
    /// </summary>
    internal static ScreenImage Image(Scene scene, string name, Transform parent, Color colour, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, bool raycast, int order)
    {
        var obj = scene.CreateObject(name, parent);
        var layout = obj.AddComponent<RectLayout>();
        layout.AnchorMin = anchorMin;
        layout.AnchorMax = anchorMax;
        layout.AnchoredPosition = position;
        layout.SizeDelta = size;
        layout.RaycastTarget = raycast;
        var image = obj.AddComponent<ScreenImage>();
        // A plain white texture shows the colour unchanged; a caller may put a picture in its
        // place, as the launch logo does.
        image.Texture = Texture2D.White;
        image.Color = colour;
        image.SortingOrder = order;
        return image;
    }

    /// <summary>
    /// The text fills its parent and is placed by its anchor within it. Callers that want a smaller
    /// area or a shift change the RectLayout afterwards.
    /// </summary>
    internal static ScreenText Text(Scene scene, string name, Transform parent, string text, float size, Color colour, TextAnchor anchor, int order)
    {
        var obj = scene.CreateObject(name, parent);
        var layout = obj.AddComponent<RectLayout>();
        layout.Stretch();
        var label = obj.AddComponent<ScreenText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Anchor = anchor;
        label.SortingOrder = order;
        return label;
    }

    /// <summary>
    /// An image that takes the pointer, with a ScreenButton on the same object and a label as its
    /// child. The label uses the next sorting order, so callers should leave order + 1 free for it.
    /// </summary>
    internal static ScreenButton Button(Scene scene, string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, Color colour, int order)
    {
        var image = Image(scene, name, parent, colour, anchor, anchor, position, size, raycast: true, order);
        var button = image.GameObject.AddComponent<ScreenButton>();
        button.Image = image;
        button.NormalColor = colour;
        // Each channel drops to 80 percent when pressed, so 0.5 becomes 0.4.
        button.PressedColor = new Color(colour.R * 0.8f, colour.G * 0.8f, colour.B * 0.8f);
        Text(scene, "Label", image.Transform, text, SceneValues.DialogFontSize * 0.85f, SceneValues.ButtonTextColor, TextAnchor.MiddleCenter, order + 1);
        return button;
    }

    private static LaunchView BuildLaunch(Scene scene, GameController controller, MaterialFade fader)
    {
        var canvas = CreateCanvas(scene, "LaunchCanvas", 10);
        var view = scene.CreateObject("Launch", canvas.Transform);
        view.AddComponent<RectLayout>().Stretch();
        var logo = Image(scene, "Logo", view.Transform, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(LaunchLogo.Size, LaunchLogo.Size), raycast: false, 0);
        // Replaces the white texture set by Image; the white tint leaves the logo's own colours as
        // they are.
        logo.Texture = LaunchLogo.Create();
        var captionObject = scene.CreateObject("Caption", view.Transform);
        var captionLayout = captionObject.AddComponent<RectLayout>();
        captionLayout.AnchoredPosition = new Vector2(0f, -110f);
        captionLayout.SizeDelta = new Vector2(400f, 60f);
        var caption = captionObject.AddComponent<ScreenText>();
        caption.Text = "CUBEWAY";
        caption.FontSize = 44f;
        caption.Anchor = TextAnchor.MiddleCenter;
        caption.Color = SceneValues.TextDark;

        var connectingObject = scene.CreateObject("Connecting", view.Transform);
        var connectingLayout = connectingObject.AddComponent<RectLayout>();
        // Sits 60 below the caption. With centred boxes the caption spans -140 to -80 and this
        // line -190 to -150, which leaves a gap of 10.
        connectingLayout.AnchoredPosition = new Vector2(0f, -170f);
        connectingLayout.SizeDelta = new Vector2(400f, 40f);
        var connectingText = connectingObject.AddComponent<ScreenText>();
        connectingText.FontSize = 22f;
        connectingText.Anchor = TextAnchor.MiddleCenter;
        connectingText.Color = SceneValues.TextDark;
        connectingObject.AddComponent<ConnectingNotice>().Text = connectingText;

        // The component goes on the canvas object and not on View, so hiding View does not switch
        // off the component that controls it. The save-failure notice and the quit dialog are
        // arranged in the same way.
        var launch = canvas.GameObject.AddComponent<LaunchView>();
        launch.View = view;
        launch.Canvas = canvas;
        launch.Logo = logo;
        launch.Caption = caption;
        launch.Fader = fader;
        launch.Controller = controller;
        launch.LogoHideDuration = SceneValues.LogoHideDuration;
        return launch;
    }

    // A band across the top of every screen, under the quit question.
    private static SaveFailureNotice BuildSaveFailureNotice(Scene scene)
    {
        var canvas = CreateCanvas(scene, "SaveFailureCanvas", 25);
        // Stretched over the full width and hung from the top edge: centred 45 below it and 74
        // high, the band runs from 8 to 82 below the top. It takes no raycasts, so buttons under
        // it can still be pressed.
        var band = Image(scene, "SaveFailure", canvas.Transform, new Color(0.55f, 0.12f, 0.10f, 0.92f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -45f), new Vector2(0f, 74f), raycast: false, 0);
        Text(scene, "Message", band.Transform, SaveFailureNotice.Message, 18f, Color.White, TextAnchor.MiddleCenter, 1);
        var notice = canvas.GameObject.AddComponent<SaveFailureNotice>();
        notice.View = band.GameObject;
        return notice;
    }

    /// <summary>
    /// Turns buttons into focus targets in the order given. Null entries, buttons that are not a
    /// ButtonBlock and blocks without a Body are left out. The result belongs to the set and is
    /// valid only until the next call with that set.
    /// </summary>
    private static IReadOnlyList<FocusTarget> FocusTargets(IReadOnlyList<IButton?> buttons, FocusTargetSet set)
    {
        set.Clear();
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is ButtonBlock { Body: { } body } block)
            {
                // AddKept is tried first with the block's present body and size. A new target,
                // with its two delegates, is made only when it returns false, which spares
                // allocations when this is called repeatedly.
                if (!set.AddKept(block, body, block.BlockSize))
                {
                    set.Add(block, ButtonTarget(block, body));
                }
            }
        }
        return set.Targets;
    }

    /// <summary>
    /// Whether the target can be used is worked out at each query: the button must be enabled and
    /// its RootView must not be inactive. A block without a RootView passes the second test.
    /// </summary>
    private static FocusTarget ButtonTarget(ButtonBlock block, Transform body) =>
        new(body, block.BlockSize, () => block.ButtonEnabled && block.RootView is not { ActiveInHierarchy: false }, block.Click);

    /// <summary>The puzzle's banner panel low on the screen, between the field and the menu, and the hint strip at the top.</summary>
    private static PuzzleBannerView BuildBanner(Scene scene, GameController controller, ScreenSkip skip)
    {
        var canvas = CreateCanvas(scene, "BannerCanvas", 20);
        var view = canvas.GameObject.AddComponent<PuzzleBannerView>();
        // Both anchors are the same point, 27 percent up the screen, so the panel keeps its size
        // of 500 by 170 in design units.
        var panel = Image(scene, "BannerPanel", canvas.Transform, AidLook.BannerPanel, new Vector2(0.5f, 0.27f), new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(500f, 170f), raycast: false, 0);
        var heading = Text(scene, "Heading", panel.Transform, string.Empty, 30f, AidLook.BannerText, TextAnchor.MiddleCenter, 1);
        var headingLayout = heading.GetComponent<RectLayout>()!;
        headingLayout.AnchorMin = new Vector2(0f, 0.62f);
        headingLayout.AnchorMax = new Vector2(1f, 0.95f);
        var body = Text(scene, "Lines", panel.Transform, string.Empty, 19f, AidLook.BannerText, TextAnchor.MiddleCenter, 1);
        var bodyLayout = body.GetComponent<RectLayout>()!;
        bodyLayout.AnchorMin = new Vector2(0f, 0.05f);
        bodyLayout.AnchorMax = new Vector2(1f, 0.62f);
        var strip = Image(scene, "HintStrip", canvas.Transform, AidLook.HintPanel, new Vector2(0.5f, 0.94f), new Vector2(0.5f, 0.94f), Vector2.Zero, new Vector2(520f, 64f), raycast: false, 0);
        var hint = Text(scene, "Hint", strip.Transform, string.Empty, 16f, AidLook.HintText, TextAnchor.MiddleCenter, 1);
        view.Controller = controller;
        view.Skip = skip;
        view.Panel = panel.GameObject;
        view.PanelImage = panel;
        view.Heading = heading;
        view.Body = body;
        view.HintStrip = strip.GameObject;
        view.HintText = hint;
        return view;
    }

    /// <summary>The map's hint strip at the top of the screen, in the look of the puzzle's.</summary>
    private static void BuildMapHint(Scene scene, MapKeyboard keyboard)
    {
        var canvas = CreateCanvas(scene, "MapHintCanvas", 20);
        var strip = Image(scene, "MapHintStrip", canvas.Transform, AidLook.HintPanel, new Vector2(0.5f, 0.94f), new Vector2(0.5f, 0.94f), Vector2.Zero, new Vector2(520f, 64f), raycast: false, 0);
        var hint = Text(scene, "MapHint", strip.Transform, string.Empty, 16f, AidLook.HintText, TextAnchor.MiddleCenter, 1);
        // Hidden from the start; the keyboard receives both the strip and its text and decides
        // when to show them.
        strip.GameObject.SetActive(false);
        keyboard.HintStrip = strip.GameObject;
        keyboard.HintText = hint;
    }

    /// <summary>
    /// The quit action comes from the host's options and may be null; it is passed to the dialog
    /// unchanged.
    /// </summary>
    private static QuitDialog BuildQuitDialog(Scene scene, Action? quit)
    {
        var canvas = CreateCanvas(scene, "QuitCanvas", 30);
        var view = scene.CreateObject("QuitQuestion", canvas.Transform);
        view.AddComponent<RectLayout>().Stretch();
        // Covers the whole screen and takes raycasts, so a press beside the panel lands here and
        // not on the screen behind the question.
        var dim = Image(scene, "Dim", view.Transform, new Color(0.05f, 0.06f, 0.1f, 0.55f), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycast: true, 0);
        var panel = Image(scene, "Panel", view.Transform, SceneValues.PanelColor, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 230f), raycast: true, 1);
        var question = Text(scene, "Question", panel.Transform, "Quit Cubeway?", SceneValues.DialogFontSize, SceneValues.TextDark, TextAnchor.MiddleCenter, 2);
        question.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0f, 50f);
        var dialog = canvas.GameObject.AddComponent<QuitDialog>();
        // The buttons mirror each other at 95 either side of the middle. At 160 wide they span 15
        // to 175, which leaves 30 between them and 35 to each side of the 420 wide panel.
        var yes = Button(scene, "QuitButton", panel.Transform, "Quit", new Vector2(0.5f, 0.5f), new Vector2(-95f, -50f), new Vector2(160f, 60f), SceneValues.QuitButtonColor, 3);
        var no = Button(scene, "StayButton", panel.Transform, "Stay", new Vector2(0.5f, 0.5f), new Vector2(95f, -50f), new Vector2(160f, 60f), SceneValues.GroupButtonColor, 3);
        // The dialog has to exist before these handlers, which capture it; its fields may be
        // filled in below because the handlers run only on a click. Each subscription ends with
        // its button.
        yes.OnClicked.Subscribe(_ => dialog.Confirm()).AddTo(yes);
        no.OnClicked.Subscribe(_ => dialog.Hide()).AddTo(no);
        dim.GameObject.Name = "Dim";
        dialog.View = view;
        dialog.QuitButton = yes;
        dialog.StayButton = no;
        dialog.Quit = quit;
        return dialog;
    }
}

using System.Numerics;
using R3;
using Zerin.Toolkit;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Builds the puzzle screen in code: the field's scene, the puzzle presenter with its play and edit templates, the menu
/// with its button blocks and hand counter in front of the puzzle camera, the camera's orbit and the background drag.
/// </summary>
public static class PuzzleSceneBuilder
{
    // The largest field the levels use, seen whole with its tallest piles at the start angle, until a level is in play;
    // then its own field, but never less than the smallest frame, so a small level is not blown up past the menu.
    private const int FramedWidth = 6;
    private const int FramedDepth = 6;
    private const int FramedHeight = 3;
    private const int SmallestFramedSide = 4;

    // The camera starts in front of the field, on the −z side, and a drag across the whole screen turns it once round.
    private const float StartAngle = 180f;
    private const float DegreesPerScreenWidth = 360f;

    private static readonly Vector3 ButtonSize = new(0.5f, 0.5f, 0.3f);
    private static readonly Color RunColor = SceneValues.RunButtonColor;
    private static readonly Color RetryColor = SceneValues.RetryButtonColor;
    private static readonly Color BackColor = SceneValues.BackButtonColor;
    private static readonly Vector2 HandPlateSize = new(0.62f, 0.44f);
    private static readonly Vector3 SmallButtonSize = new(0.32f, 0.32f, 0.2f);
    private static readonly Vector3 BestButtonSize = new(0.4f, 0.4f, 0.25f);
    private static readonly Color UndoColor = new(0.55f, 0.78f, 0.95f);
    private static readonly Color HintColor = new(0.35f, 0.85f, 0.55f);
    private static readonly Color BestColor = new(1f, 0.55f, 0.75f);
    // Captions and the line under the field stand on the dark background of the puzzle screen.
    private static readonly Color CaptionColor = new(0.85f, 0.9f, 1f);
    private const float CaptionSize = 0.07f;
    // The small blocks' keys stay as tall on the screen as the big ones' in a short window.
    private const float SmallFaceSize = 0.13f;
    private const float BestFaceSize = 0.15f;
    private const float MessageSize = 0.075f;

    /// <summary>The parts of the built screen that the shell and the tests hold.</summary>
    public sealed class Built
    {
        public required FieldScene Field { get; init; }

        public required PuzzlePresenter Presenter { get; init; }

        public required PuzzleMenuController Menu { get; init; }

        public required PuzzleMenuView MenuView { get; init; }

        public required CameraRotateByDrag Background { get; init; }

        public required ButtonBlock RunButton { get; init; }

        public required ButtonBlock RetryButton { get; init; }

        public required ButtonBlock BackButton { get; init; }

        public required HandText HandText { get; init; }

        public required ButtonBlock UndoButton { get; init; }

        public required ButtonBlock RedoButton { get; init; }

        public required ButtonBlock HintButton { get; init; }

        public required ButtonBlock BestButton { get; init; }

        public required HintView HintView { get; init; }

        /// <summary>The line under the top row: a hint that has no hand to show, or the best line's length.</summary>
        public required TextRenderer MessageText { get; init; }

        public required OptimumReplayDriver OptimumReplay { get; init; }

        public required PuzzleKeyboard Keyboard { get; init; }

        /// <summary>The scenery every level's presenter carries, with the screen-wide material they share.</summary>
        public required OutOfFieldScenery Scenery { get; init; }

        /// <summary>The sheet in front of the puzzle camera that draws the scenery's screen-wide share.</summary>
        public required MeshRenderer ScreenOutField { get; init; }
    }

    /// <param name="scenery">The scenery the levels carry; a new one when null.</param>
    public static Built Build(Scene scene, GameController controller, IFade? fader, PuzzleCameraController camera, OutOfFieldScenery? scenery = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(camera);
        var field = FieldScene.Build(scene);
        SetUpCamera(camera);

        var presenter = scene.CreateObject("PuzzlePresenter").AddComponent<PuzzlePresenter>();
        camera.FramedCells = () => (presenter.PlayField?.Domain ?? presenter.EditField?.Domain) is { } shown
            ? (Math.Max(SmallestFramedSide, shown.Size.x), Math.Max(SmallestFramedSide, shown.Size.y), FramedHeight)
            : (FramedWidth, FramedDepth, FramedHeight);
        presenter.Controller = controller;
        presenter.Fader = fader;
        // Each level's presenter carries its own scenery view, which finds the field through it; the screen-wide share
        // of the scenery hangs in front of the puzzle camera.
        scenery ??= new OutOfFieldScenery();
        var sceneryOfLevels = scenery;
        var screen = scenery.BuildScreen(camera.TargetCamera ?? throw new ArgumentException("the puzzle camera rig has no camera", nameof(camera)));
        presenter.PlayableFieldTemplate = new Template<PlayableFieldPresenter>(field.PresenterTemplate.Name, o =>
        {
            var p = field.BuildPresenter(o);
            sceneryOfLevels.Build(o, FieldEnvironment.IsLightweightMode);
            return p;
        });
        presenter.LevelEditorTemplate = new Template<EditableFieldPresenter>("LevelEditor", o =>
        {
            var editor = o.AddComponent<EditableFieldPresenter>();
            editor.Grid = field.FieldGrid;
            editor.View = field.FieldView;
            editor.Mirror = field.Mirror;
            editor.Controller = controller;
            return editor;
        });

        // The field's collider covers all the camera shows, so a touch that misses every block lands on it.
        var backgroundObject = field.FieldGrid.FieldCollider!.GameObject;
        var background = backgroundObject.AddComponent<CameraRotateByDrag>();
        background.Controller = controller;
        background.PuzzlePresenter = presenter;
        background.PuzzleCameraController = camera;
        backgroundObject.AddComponent<DraggableObject>().DragAction = background;

        var menuObject = scene.CreateObject("PuzzleMenu");
        var menuView = menuObject.AddComponent<PuzzleMenuView>();
        menuView.PositionConstraint = menuObject.AddComponent<PositionConstraint>();
        menuView.RotationConstraint = menuObject.AddComponent<RotationConstraint>();
        menuView.CameraController = camera;
        var run = ButtonBlockFactory.Create(scene, menuObject.Transform, "RunButton", new Vector3(0.75f, -1.55f, 6f), ButtonSize, RunColor, "RUN", null);
        var retry = ButtonBlockFactory.Create(scene, menuObject.Transform, "RetryButton", new Vector3(0f, -1.55f, 6f), ButtonSize, RetryColor, "R", null);
        var back = ButtonBlockFactory.Create(scene, menuObject.Transform, "BackButton", new Vector3(-0.75f, -1.55f, 6f), ButtonSize, BackColor, "ESC", null);
        // The arrow lies flat above the run button and is turned about the vertical axis towards the ball's way out; it
        // stands on the button's body, so it comes, sinks and goes with the button.
        var arrow = RunArrow.Build(scene, run.Body!, new Vector3(0f, 0.44f, 0f), 0.75f);
        // The top row beside the counter: each button shows its key on its face and says what it does below.
        var undo = ButtonBlockFactory.Create(scene, menuObject.Transform, "UndoButton", new Vector3(0.12f, 1.33f, 6f), SmallButtonSize, UndoColor, "Z", null, SmallFaceSize);
        Caption(scene, undo, "undo", SmallButtonSize);
        var redo = ButtonBlockFactory.Create(scene, menuObject.Transform, "RedoButton", new Vector3(0.5f, 1.33f, 6f), SmallButtonSize, UndoColor, "Y", null, SmallFaceSize);
        Caption(scene, redo, "redo", SmallButtonSize);
        var hint = ButtonBlockFactory.Create(scene, menuObject.Transform, "HintButton", new Vector3(0.88f, 1.33f, 6f), SmallButtonSize, HintColor, "H", null, SmallFaceSize);
        var hintCaption = Caption(scene, hint, PuzzleMenuController.HintCaption, SmallButtonSize);
        var best = ButtonBlockFactory.Create(scene, menuObject.Transform, "BestButton", new Vector3(0f, 0.45f, 6f), BestButtonSize, BestColor, "B", null, BestFaceSize);
        Caption(scene, best, "best", BestButtonSize);
        var message = SceneMeshes.Label(scene, "HintMessage", menuObject.Transform, string.Empty, new Vector3(0f, 0.9f, 6f), MessageSize, CaptionColor);
        message.GameObject.SetActive(false);

        var hintView = scene.CreateObject("HintView", field.Root.Transform).AddComponent<HintView>();
        hintView.GhostMaterial = field.Materials.HintGhost;
        hintView.RunButton = run;

        var handObject = scene.CreateObject("HandText", menuObject.Transform);
        handObject.Transform.LocalPosition = new Vector3(-0.8f, 1.35f, 6f);
        var hand = handObject.AddComponent<HandText>();
        hand.Text = SceneMeshes.Label(scene, "HandLabel", handObject.Transform, "hand\n0", Vector3.Zero, 0.11f, SceneValues.TextDark);
        // The plate sits just behind the label, seen from the camera, and hides with it.
        var plateObject = scene.CreateObject("HandPlate", hand.Text.Transform);
        plateObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var plate = plateObject.AddComponent<SpriteRenderer>();
        plate.Size = HandPlateSize;
        plate.Texture = PlateTexture.For(HandPlateSize.X, HandPlateSize.Y);
        plate.Color = Color.White;
        hand.Background = plate;
        hand.SetVisible(false);

        var layout = menuObject.AddComponent<PuzzleMenuLayout>();
        layout.Hand = handObject.Transform;
        layout.HandHalfSize = HandPlateSize / 2f;
        layout.TopRight.AddRange([undo, redo, hint]);
        layout.BottomLeft.AddRange([back, retry]);
        layout.BottomRight.Add(run);
        layout.CaptionSize = CaptionSize;

        var menu = menuObject.AddComponent<PuzzleMenuController>();
        menu.RunButton = run;
        menu.RetryButton = retry;
        menu.BackButton = back;
        menu.HandText = hand;
        menu.RunButtonView = arrow;
        menu.Fade = fader;
        menu.CameraController = camera;
        menu.Controller = controller;
        menu.UndoButton = undo;
        menu.RedoButton = redo;
        menu.HintButton = hint;
        menu.BestButton = best;
        menu.HintCaptionText = hintCaption;
        menu.MessageText = message;
        menu.HintView = hintView;
        var replay = menuObject.AddComponent<OptimumReplayDriver>();
        replay.HintView = hintView;
        replay.Controller = controller;

        var keyboard = scene.CreateObject("PuzzleKeyboard").AddComponent<PuzzleKeyboard>();
        keyboard.Controller = controller;
        keyboard.CameraController = camera;
        keyboard.CursorFrame = CellFrame.Build(scene, "KeyboardCursor", null, AidLook.CursorColor);
        menu.Keyboard = keyboard;

        return new Built
        {
            Field = field,
            Presenter = presenter,
            Menu = menu,
            MenuView = menuView,
            Background = background,
            RunButton = run,
            RetryButton = retry,
            BackButton = back,
            HandText = hand,
            UndoButton = undo,
            RedoButton = redo,
            HintButton = hint,
            BestButton = best,
            HintView = hintView,
            MessageText = message,
            OptimumReplay = replay,
            Keyboard = keyboard,
            Scenery = scenery,
            ScreenOutField = screen,
        };
    }

    /// <summary>A small caption under a button, which comes and goes with it.</summary>
    private static TextRenderer Caption(Scene scene, ButtonBlock button, string text, Vector3 size) =>
        SceneMeshes.Label(scene, "Caption", button.Body!, text, new Vector3(0f, (-size.Y / 2f) - 0.08f, 0f), CaptionSize, CaptionColor);

    /// <summary>Orbits the camera at the distance and height that frame the largest field from the front.</summary>
    public static void SetUpCamera(PuzzleCameraController camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 9f / 16f;
        var (position, target) = FieldLook.CameraPlacement(FramedWidth, FramedDepth, FramedHeight, aspect);
        camera.LookAt = target;
        var offset = position - target;
        camera.RotateCenterOffset = new Vector3(0f, offset.Y, 0f);
        camera.RotateRadius = new Vector2(offset.X, offset.Z).Length();
        if (camera.TargetCamera is { } view)
        {
            view.FieldOfView = FieldLook.CameraFieldOfView;
            view.BackgroundColor = FieldLook.Background;
        }
        var swipe = camera.SwipeValue ?? camera.GameObject.GetOrAddComponent<SwipeValue>();
        swipe.Coef = DegreesPerScreenWidth;
        swipe.InitialValue = StartAngle;
        swipe.Value = StartAngle;
        swipe.Inertia = 5f;
        swipe.InertiaDuration = 0.5f;
        camera.SwipeValue = swipe;
    }
}

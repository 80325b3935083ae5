/*
 * Puts the title screen together in code and connects its parts. Build makes the scenery, heading,
 * button blocks and licence page first, then the view and the presenter, since these two are given
 * references to what already stands. Presses travel from a block's OnTapped through Bind to a
 * TitleView handler; settings return to the lamps through the toggles given to that view. The two
 * timelines made here decide when the blocks rise and fall, and TitleView plays them. Several
 * lists are matched by index alone, so their order has to be changed in step.
 */
using System.Numerics;
using Game.UseCase;
using R3;
using Zerin.View;

namespace Game.View;

/// <summary>Builds the title screen: its scenery of blocks and a ball, the clear rate, the button blocks and the licence page.</summary>
internal static class TitleSceneBuilder
{
    /// <summary>
    /// Hands the finished parts to the caller of Build, so that they need not be looked up in the
    /// scene by name. Every member is required, so a part added here has to be filled in at the end
    /// of Build before the code compiles.
    /// </summary>
    internal sealed class Built
    {
        public required TitleView View { get; init; }
        public required GameObject Scenery { get; init; }
        public required TitlePresenter Presenter { get; init; }
        public required TitleInfoView InfoView { get; init; }
        public required ScreenButton InfoClose { get; init; }
        public required ButtonBlock Start { get; init; }
        public required ButtonBlock Setting { get; init; }
        public required ButtonBlock Info { get; init; }

        public required ButtonBlock Edit { get; init; }
        /// <summary>
        /// In the order vibration, music, effects, graphics, marks; Toggles[i] is the lamp on
        /// SettingsMembers[i].
        /// </summary>
        public required List<ButtonBlock> SettingsMembers { get; init; }
        /// <summary>
        /// Between one and five blocks, depending on which links exist. Licences has no fixed
        /// index: it is 0 without a store or more games link and 2 with both.
        /// </summary>
        public required List<ButtonBlock> InfoMembers { get; init; }
        public required ToggleByObject[] Toggles { get; init; }
    }

    public static Built Build(Scene scene, GameController controller, IFade fader, Settings settings, GameSceneOptions options, IBgmPlayer bgm, ISePlayer se)
    {
        // The scenery is a root object of its own, not a child of "Title". TitleView hides itself
        // by deactivating its own object, which therefore leaves the scenery as it is.
        var scenery = scene.CreateObject("TitleScenery");
        // Both versions are built at the same place and handed to the presenter below as its
        // standard and lightweight rendering; this method switches neither of them off.
        var standard = BuildDiorama(scene, scenery.Transform, "Standard", full: true);
        var light = BuildDiorama(scene, scenery.Transform, "Lightweight", full: false);

        var viewObject = scene.CreateObject("Title");
        // Heading and controls are separate parents because TitleBoardLayout receives them, and
        // the scenery, as three groups to place.
        var heading = scene.CreateObject("Heading", viewObject.Transform).Transform;
        // Every button block of the title stands here, so the layout for a landscape window moves them together.
        var board = scene.CreateObject("Controls", viewObject.Transform).Transform;
        SceneMeshes.Label(scene, "TitleText", heading, "CUBEWAY", SceneValues.TitleTextPosition, SceneValues.TitleTextSize, SceneValues.TextDark);
        SceneMeshes.Label(scene, "Tagline", heading, "roll the ball home", SceneValues.TitleTextPosition + new Vector3(0f, -0.62f, 0f), 0.26f, SceneValues.TextSoft);

        var rate = scene.CreateObject("ClearRate", heading);
        rate.Transform.LocalPosition = SceneValues.ClearRatePosition;
        // Stands behind the number: the viewer is on the negative z side, and the plate lies at z
        // 0.3 against 0 for the text. TitleView enables its renderer only at a rate of 1 or more.
        var plate = SceneMeshes.Solid(scene, "FullClearPlate", rate.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(SceneValues.FullClearColor), new Vector3(0.05f, 0f, 0.3f), new Vector3(3.3f, 0.9f, 0.1f));
        var rateText = SceneMeshes.Label(scene, "Rate", rate.Transform, "0", new Vector3(0.05f, 0.02f, 0f), 0.66f, SceneValues.TextDark);
        // Right-anchored just left of the percent sign, which is left-anchored at 0.12. The number
        // therefore grows to the left, and going from 7 to 100 leaves the sign where it is.
        rateText.Anchor = TextAnchor.MiddleRight;
        SceneMeshes.Label(scene, "Percent", rate.Transform, "%", new Vector3(0.12f, -0.05f, 0f), 0.4f, SceneValues.TextDark).Anchor = TextAnchor.MiddleLeft;
        SceneMeshes.Label(scene, "RateCaption", rate.Transform, "CLEAR", new Vector3(1.08f, -0.05f, 0f), 0.26f, SceneValues.TextSoft);

        var start = ButtonBlockFactory.Create(scene, board, "StartButton", SceneValues.StartButtonPosition, SceneValues.StartButtonSize, SceneValues.StartButtonColor, "START", null);
        var setting = ButtonBlockFactory.Create(scene, board, "SettingButton", SceneValues.SettingButtonPosition, SceneValues.GroupButtonSize, SceneValues.GroupButtonColor, "SET", "Settings");
        var info = ButtonBlockFactory.Create(scene, board, "InfoButton", SceneValues.InfoButtonPosition, SceneValues.GroupButtonSize, SceneValues.GroupButtonColor, "INFO", "Info");
        var edit = ButtonBlockFactory.Create(scene, board, "EditButton", SceneValues.EditButtonPosition, SceneValues.GroupButtonSize, SceneValues.EditButtonColor, "EDIT", "Editor (E)");

        // Music and sound effects have a switch each; "Marks" puts a mark of its kind on every block besides its colour.
        (string Name, string Caption)[] settingEntries = [("Vibration", "Vibration"), ("Music", "Music"), ("Effects", "Effects"), ("Graphics", "Graphics"), ("Marks", "Marks")];
        var settingsMembers = new List<ButtonBlock>();
        // Filled in the same pass as settingsMembers, so an index means the same setting in
        // settingEntries, settingsMembers and toggles. The assignments and Bind calls further down
        // rely on this with the fixed indices 0 to 4.
        var toggles = new ToggleByObject[settingEntries.Length];
        for (var i = 0; i < settingEntries.Length; i++)
        {
            var x = SceneValues.SettingsMemberX(i, settingEntries.Length);
            var button = ButtonBlockFactory.Create(scene, board, settingEntries[i].Name + "Button", new Vector3(x, SceneValues.GroupRowY, 0f), SceneValues.MemberButtonSize, SceneValues.SettingsColor, string.Empty, settingEntries[i].Caption);
            settingsMembers.Add(button);
            toggles[i] = BuildToggle(scene, button);
        }

        // Only the links with an address are offered; the licences are the game's own page and always there. The row
        // is centred on what it holds, and a caption too wide for its place breaks into two lines.
        var links = options.Links ?? (options.Title as Title)?.Links ?? Title.Instance.Links;
        var infoEntries = new List<(string Name, string Face, string Caption, Action Handler)>();
        // The handlers below capture this variable, not its value. It is still null while the
        // entries are collected and is set once the view exists, so a handler may run only after
        // that.
        var titleView = default(TitleView);
        if (links.HasStore)
        {
            infoEntries.Add(("Store", "S", "Store", () => titleView!.OnStoreButtonPressed()));
        }
        if (links.HasMoreGames)
        {
            infoEntries.Add(("MoreGames", "M", "More\ngames", () => titleView!.OnMoreGamesButtonPressed()));
        }
        infoEntries.Add(("Licences", "L", "Licences", () => titleView!.OnLicenseButtonPressed()));
        if (links.HasPrivacyPolicy)
        {
            infoEntries.Add(("Privacy", "P", "Privacy", () => titleView!.OnPrivacyPolicyButtonPressed()));
        }
        if (links.HasTerms)
        {
            infoEntries.Add(("Terms", "T", "Terms", () => titleView!.OnTermsOfPolicyButtonPressed()));
        }
        var infoMembers = new List<ButtonBlock>();
        for (var i = 0; i < infoEntries.Count; i++)
        {
            // Centres the row on x = 0. Three entries stand at -1, 0 and 1 times GroupSpacing, two
            // at -0.5 and 0.5. Dividing by 2f keeps the half step that an even count needs;
            // integer division would push the row off centre.
            var x = (i - ((infoEntries.Count - 1) / 2f)) * SceneValues.GroupSpacing;
            var (name, face, caption, _) = infoEntries[i];
            infoMembers.Add(ButtonBlockFactory.Create(scene, board, name + "Button", new Vector3(x, SceneValues.GroupRowY, 0f), SceneValues.MemberButtonSize, SceneValues.InfoColor, face, caption));
        }

        var (infoView, infoClose) = BuildLicencePage(scene);

        var layout = viewObject.AddComponent<TitleBoardLayout>();
        layout.Heading = heading;
        layout.Scenery = scenery.Transform;
        layout.Controls = board;

        var director = viewObject.AddComponent<TimelinePlayer>();
        // The presenter lives on its own object, so it is not deactivated along with the view.
        var presenter = scene.CreateObject("TitlePresenter").AddComponent<TitlePresenter>();
        var view = viewObject.AddComponent<TitleView>();
        // From here on the captured handlers of the information blocks have a view to call.
        titleView = view;
        presenter.View = view;
        presenter.StandardRendering = standard;
        presenter.LightweightRendering = light;
        presenter.Settings = settings;
        presenter.Controller = controller;
        // Without a use case in the options the presenter's property is left untouched.
        if (options.Title is not null)
        {
            presenter.UseCase = options.Title;
        }

        view.Presenter = presenter;
        view.Director = director;
        view.Fader = fader;
        view.Controller = controller;
        view.Settings = settings;
        view.SePlayer = se;
        view.BgmPlayer = bgm;
        // When this is skipped, the view's getter falls back to the shared Vibrate instance on
        // first use.
        if (options.Vibrate is not null)
        {
            view.Vibrate = options.Vibrate;
        }
        // May be null; TitleView.Show then asks the shared map for the rate.
        view.ClearRate = options.ClearRate;
        view.SettingButton = setting;
        view.InfoButton = info;
        // Has to hold the members of both groups as well as the four main blocks. EnableAllButtons
        // and the hide timeline walk this list, so a block missing here would keep taking presses
        // under the licence page and stay up when the title leaves.
        view.Buttons.AddRange([start, setting, info, edit, .. settingsMembers, .. infoMembers]);
        view.EditButton = edit;
        view.SettingsButtons.AddRange(settingsMembers);
        view.InfoButtons.AddRange(infoMembers);
        // The indices follow settingEntries. Inserting an entry before the end shifts these five
        // lines and the five Bind calls for settingsMembers, and a lamp would then show a
        // different setting from its caption.
        view.VibrateSettingButton = toggles[0];
        view.MusicSettingButton = toggles[1];
        view.EffectsSettingButton = toggles[2];
        view.GraphicSettingButton = toggles[3];
        view.KindMarksSettingButton = toggles[4];
        view.InfoView = infoView;
        view.ClearRateObject = rate;
        view.ClearBackground = plate.GetComponent<MeshRenderer>();
        view.ClearText = rateText;
        // Replaces the empty default timelines. Show and Hide wait for the Duration of whatever is
        // set here, so the timelines also set the pace of the screen change.
        view.ShowTimeline = ShowTimeline(start, setting, info, edit, view);
        view.HideTimeline = HideTimeline(view);

        Bind(start, view.OnPlayButtonPressed);
        Bind(setting, view.OnSettingButtonPressed);
        Bind(info, view.OnInfoButtonPressed);
        Bind(edit, view.OnEditButtonPressed);
        Bind(settingsMembers[0], view.OnVibrationButtonPressed);
        Bind(settingsMembers[1], view.OnMusicButtonPressed);
        Bind(settingsMembers[2], view.OnEffectsButtonPressed);
        Bind(settingsMembers[3], view.OnGraphicButtonPressed);
        Bind(settingsMembers[4], view.OnKindMarksButtonPressed);
        // infoMembers was made from infoEntries one for one, so the index pairs a block with its
        // handler whichever links were left out.
        for (var i = 0; i < infoMembers.Count; i++)
        {
            Bind(infoMembers[i], infoEntries[i].Handler);
        }
        // Only hides the page. Switching the title's buttons on again is the task of the callback
        // that TitleView passes to InfoView.Show.
        infoClose.OnClicked.Subscribe(_ => infoView.Hide()).AddTo(infoClose);

        return new Built
        {
            View = view,
            Scenery = scenery,
            Presenter = presenter,
            InfoView = infoView,
            InfoClose = infoClose,
            Start = start,
            Setting = setting,
            Info = info,
            Edit = edit,
            SettingsMembers = settingsMembers,
            InfoMembers = infoMembers,
            Toggles = toggles,
        };
    }

    /// <summary>
    /// The subscription is tied to the button's lifetime, so nobody has to keep or dispose it.
    /// </summary>
    private static void Bind(ButtonBlock button, Action handler) => button.OnTapped.Subscribe(_ => handler()).AddTo(button);

    /// <summary>
    /// Closes both groups at time 0, so the title comes up with them folded even if one was open
    /// when it was left. The main blocks then rise one after another: start at 0.15, setting at
    /// 0.3, edit at 0.35 and info at 0.4 seconds.
    /// </summary>
    private static Timeline ShowTimeline(ButtonBlock start, ButtonBlock setting, ButtonBlock info, ButtonBlock edit, TitleView view)
    {
        var timeline = new Timeline("TitleShow");
        timeline.AddSignal(0d, () =>
        {
            view.ShowSettingsButtons(false);
            view.ShowInfoButtons(false);
        });
        timeline.AddSignal(0.15d, start.Show);
        timeline.AddSignal(0.3d, setting.Show);
        timeline.AddSignal(0.4d, info.Show);
        timeline.AddSignal(0.35d, edit.Show);
        // Does nothing when it fires; it is there for its time, giving the timeline a point at
        // TitleShowSeconds after the blocks have been told to rise.
        timeline.AddSignal(SceneValues.TitleShowSeconds, static () => { });
        return timeline;
    }

    private static Timeline HideTimeline(TitleView view)
    {
        var timeline = new Timeline("TitleHide");
        timeline.AddSignal(0d, () =>
        {
            // The list is read when the signal fires, not when the timeline is built, so blocks
            // added to the view later are hidden too. Members of a closed group get Hide as well.
            foreach (var button in view.Buttons)
            {
                button.Hide();
            }
        });
        timeline.AddSignal(SceneValues.TitleHideSeconds, static () => { });
        return timeline;
    }

    /// <summary>A lamp on the block's face: green with "ON", grey with "OFF".</summary>
    private static ToggleByObject BuildToggle(Scene scene, ButtonBlock button)
    {
        // Found by name, so this relies on ButtonBlockFactory giving the root view a child called
        // "Body". As children of the body the lamps follow its movement.
        var body = button.RootView!.Transform.Find("Body")!;
        // The front of a block faces negative z. The lamp, 0.04 thick and centred 0.03 before the
        // surface, reaches from 0.01 to 0.05 in front of it; the text at 0.07 clears the lamp by
        // 0.02. Smaller offsets would let the surfaces cut into each other.
        var face = new Vector3(0f, 0f, (-SceneValues.MemberButtonSize.Z / 2f) - 0.03f);
        var on = scene.CreateObject("On", body);
        SceneMeshes.Solid(scene, "Lamp", on.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(SceneValues.ToggleOnColor), face, new Vector3(0.7f, 0.42f, 0.04f));
        SceneMeshes.Label(scene, "Text", on.Transform, "ON", face + new Vector3(0f, 0f, -0.04f), 0.3f, SceneValues.ButtonTextColor);
        var off = scene.CreateObject("Off", body);
        SceneMeshes.Solid(scene, "Lamp", off.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(SceneValues.ToggleOffColor), face, new Vector3(0.7f, 0.42f, 0.04f));
        SceneMeshes.Label(scene, "Text", off.Transform, "OFF", face + new Vector3(0f, 0f, -0.04f), 0.3f, SceneValues.ButtonTextColor);
        var toggle = button.GameObject.AddComponent<ToggleByObject>();
        toggle.OnObject = on;
        toggle.OffObject = off;
        // Leaves one of the two lamps active from the beginning; the real state arrives when
        // TitleView.Start subscribes to the settings.
        toggle.Off();
        return toggle;
    }

    /// <summary>A little field of path and stone blocks with the ball on the start block; the lighter one draws a coarser ball.</summary>
    private static GameObject BuildDiorama(Scene scene, Transform parent, string name, bool full)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = SceneValues.DioramaPosition;
        root.Transform.LocalRotation = Rotations.Euler(-32f, 38f, 0f);
        // One scale for the whole field, so the positions below can be written in block units.
        root.Transform.LocalScale = new Vector3(SceneValues.DioramaScale);
        var block = ButtonBlockShader.CreateMaterial(SceneValues.BlockColor);
        var path = ButtonBlockShader.CreateMaterial(SceneValues.PathColor);
        var goal = ButtonBlockShader.CreateMaterial(SceneValues.GoalColor);
        var stone = ButtonBlockShader.CreateMaterial(SceneValues.StoneColor);
        // (x, z, path along x, path along z)
        (int X, int Z, bool AlongX, bool AlongZ)[] cells = [(-1, -1, true, false), (0, -1, true, true), (0, 0, false, true), (0, 1, true, true), (1, 1, true, false)];
        // The cells run from start to goal: along x from (-1, -1) to (0, -1), along z through (0,
        // 0) to (0, 1), then along x to (1, 1). The two corner cells carry both strips. The last
        // entry becomes the goal, so the order matters.
        for (var i = 0; i < cells.Length; i++)
        {
            var (x, z, alongX, alongZ) = cells[i];
            // Blocks of 0.96 at a spacing of 1.02 leave a gap of 0.06 between neighbours.
            var position = new Vector3(x * 1.02f, 0f, z * 1.02f);
            SceneMeshes.Solid(scene, "Block" + i, root.Transform, SceneMeshes.Cube, i == cells.Length - 1 ? goal : block, position, new Vector3(0.96f));
            if (alongX)
            {
                // The block's top is at 0.48. A strip centred at 0.49 and 0.03 thick spans 0.475
                // to 0.505, so it is sunk slightly into the block and shows 0.025 above it.
                SceneMeshes.Solid(scene, "PathX" + i, root.Transform, SceneMeshes.Cube, path, position + new Vector3(0f, 0.49f, 0f), new Vector3(0.97f, 0.03f, 0.26f));
            }
            if (alongZ)
            {
                SceneMeshes.Solid(scene, "PathZ" + i, root.Transform, SceneMeshes.Cube, path, position + new Vector3(0f, 0.49f, 0f), new Vector3(0.26f, 0.03f, 0.97f));
            }
        }
        // Stands over cell (-1, -1), the first of the path. With a radius of 0.3 its underside is
        // at 0.5, level with the strip. This mesh is the one thing that the full flag changes.
        SceneMeshes.Solid(scene, "Ball", root.Transform, full ? SceneMeshes.Sphere : SceneMeshes.CoarseSphere, Shaders.CreateMaterial(LaunchLogo.Ball), new Vector3(-1.02f, 0.8f, -1.02f), new Vector3(0.6f));
        // The stones belong to the picture of a level, so the lighter diorama keeps them too.
        SceneMeshes.Solid(scene, "Stone0", root.Transform, SceneMeshes.Cube, stone, new Vector3(1.02f, 0f, -1.02f), new Vector3(0.96f));
        SceneMeshes.Solid(scene, "Stone1", root.Transform, SceneMeshes.Cube, stone, new Vector3(-1.02f, 0f, 1.02f), new Vector3(0.96f));
        // Stacked on Stone1, which makes that corner two blocks high. The stones fill (1, -1) and
        // (-1, 1), corners that the path leaves free.
        SceneMeshes.Solid(scene, "Stone2", root.Transform, SceneMeshes.Cube, stone, new Vector3(-1.02f, 1.0f, 1.02f), new Vector3(0.96f));
        return root;
    }

    /// <summary>
    /// Builds the page in layers: background 0, text 1, header and footer bars 2, their title and
    /// button 3. The text has to stay below the bars, because it slides behind them when scrolled.
    /// The close button is returned unwired, and Build connects it.
    /// </summary>
    private static (TitleInfoView View, ScreenButton Close) BuildLicencePage(Scene scene)
    {
        var canvas = scene.CreateObject("LicenceCanvas").AddComponent<ScreenCanvas>();
        canvas.SortOrder = 20;
        canvas.ReferenceResolution = new Vector2(SceneValues.DesignWidth, SceneValues.DesignHeight);
        canvas.MatchWidthOrHeight = 0.5f;
        var page = GameSceneBuilder.Image(scene, "LicencePage", canvas.Transform, SceneValues.PanelColor, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycast: true, 0);
        var text = LicenceText.Build();
        var contentObject = scene.CreateObject("LicenceText", page.Transform);
        var content = contentObject.AddComponent<RectLayout>();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        // With the anchors spanning the page, -40 makes the content 40 narrower than the page. The
        // inner object is shifted right by 20, which leaves a margin of 20 on both sides.
        content.SizeDelta = new Vector2(-40f, 100f);
        content.AnchoredPosition = Vector2.Zero;
        var inner = scene.CreateObject("Lines", contentObject.Transform);
        var innerLayout = inner.AddComponent<RectLayout>();
        innerLayout.Stretch();
        // Starts the text 84 below the top, 14 clear of the header's 70.
        innerLayout.AnchoredPosition = new Vector2(20f, -84f);
        var lines = inner.AddComponent<ScreenText>();
        lines.Text = text;
        lines.FontSize = SceneValues.LicenceFontSize;
        lines.Color = SceneValues.TextDark;
        lines.Anchor = TextAnchor.UpperLeft;
        lines.SortingOrder = 1;
        var header = GameSceneBuilder.Image(scene, "Header", page.Transform, SceneValues.GroupButtonColor, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -35f), new Vector2(0f, 70f), raycast: false, 2);
        GameSceneBuilder.Text(scene, "Title", header.Transform, "Licences", SceneValues.DialogFontSize, SceneValues.ButtonTextColor, TextAnchor.MiddleCenter, 3);
        var footer = GameSceneBuilder.Image(scene, "Footer", page.Transform, SceneValues.LicenceFooterColor, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 45f), new Vector2(0f, 90f), raycast: true, 2);
        var close = GameSceneBuilder.Button(scene, "CloseButton", footer.Transform, "Close", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 56f), SceneValues.GroupButtonColor, 3);

        var view = page.GameObject.AddComponent<TitleInfoView>();
        view.View = page.GameObject;
        view.ScrollContent = content;
        // Line breaks separate lines, so there is one line more than breaks; an empty text counts
        // as one.
        var lineCount = text.Count(static c => c == '\n') + 1;
        // The estimated text height plus the 84 above it, the footer's 90 and 40 to spare, less
        // the visible height. With a font size of 20 and a design height of 1000, 100 lines give
        // 2300 + 84 + 90 - 1000 + 40 = 1514, while 20 lines give -326, which becomes 0: no
        // scrolling.
        view.ScrollLength = Math.Max(0f, (lineCount * SceneValues.LicenceFontSize * 1.15f) + 84f + 90f - SceneValues.DesignHeight + 40f);
        return (view, close);
    }
}

using System.Globalization;
using Game.Domain;
using Game.Levels;
using Zerin.Logic;
using Game.UseCase.Editor;
using R3;

namespace Game.View;

public sealed partial class LevelEditorScreen
{
    public const int ListRows = 8;

    private IReadOnlyList<OwnLevelEntry> entries = [];
    private int listTop;
    private int selected;

    /// <summary>The overlay of the player's saved levels, its rows and their buttons.</summary>
    public GameObject? ListRoot { get; set; }

    public TextRenderer? ListTitle { get; set; }

    public List<TextRenderer> ListRowTexts { get; } = [];

    public List<ButtonBlock> ListEditButtons { get; } = [];

    public List<ButtonBlock> ListPlayButtons { get; } = [];

    public ButtonBlock? ListCloseButton { get; set; }

    public CellFrame? ListSelection { get; set; }

    public bool IsListShown => ListRoot is { ActiveSelf: true };

    /// <summary>The saved levels as the list shows them.</summary>
    public IReadOnlyList<OwnLevelEntry> Entries => entries;

    public int SelectedEntry => selected;

    /// <summary>Writes the level under its name into the player's levels folder.</summary>
    public void Save()
    {
        try
        {
            var entry = OwnLevelsSource().Save(model.Name ?? DefaultName, model.ToLevelData(), model.Current.MinHand);
            if (entry.Id != Guid.Empty)
            {
                model.KeepId(entry.Id.ToString("D"));
            }
            message = "saved as " + entry.FileName;
        }
        catch (OwnLevelsException e)
        {
            message = "not saved: " + e.Message;
        }
        RefreshTexts();
    }

    /// <summary>Puts the level's text on the clipboard, to be passed on in a message.</summary>
    public void Copy()
    {
        Clipboard.SetText(OwnLevels.ToText(model.ToLevelData(), model.Current.MinHand));
        message = "copied the level to the clipboard";
        RefreshTexts();
    }

    /// <summary>Takes a level from the clipboard in place of this one (an undo brings this one back).</summary>
    public void Paste()
    {
        var text = Clipboard.GetText();
        if (string.IsNullOrWhiteSpace(text))
        {
            message = "the clipboard holds no level";
            RefreshTexts();
            return;
        }
        try
        {
            var source = OwnLevels.FromText(text);
            // The text's reader gives a packaged level's copy a key of its own, so its clears never count for the original.
            model.Replace(source.Level, source.MinHand);
            message = "pasted " + (model.Name ?? "a level");
        }
        catch (ContentException e)
        {
            message = "the clipboard's level does not read: " + Where(e);
        }
        RefreshTexts();
    }

    public void ShowList()
    {
        if (state != EditorState.Editing)
        {
            return;
        }
        try
        {
            entries = OwnLevelsSource().List();
        }
        catch (OwnLevelsException e)
        {
            message = "the levels folder cannot be read: " + e.Message;
            RefreshTexts();
            return;
        }
        selected = Math.Clamp(selected, 0, Math.Max(0, entries.Count - 1));
        listTop = 0;
        // The editor's own buttons wait under the list.
        foreach (var button in Palette.Concat(Tools.Values))
        {
            button.SetEnable(false);
        }
        ListRoot?.SetActive(true);
        ListCloseButton?.Show();
        ListCloseButton?.SetEnable(true);
        RefreshList();
    }

    public void CloseList()
    {
        if (!IsListShown)
        {
            return;
        }
        ListRoot?.SetActive(false);
        foreach (var button in ListEditButtons.Concat(ListPlayButtons))
        {
            button.Hide();
        }
        ListCloseButton?.Hide();
        foreach (var button in Palette.Concat(Tools.Values))
        {
            button.SetEnable(true);
        }
    }

    /// <summary>Opens a saved level in the editor; one that does not read is refused with its line and column.</summary>
    public bool OpenEntry(int index)
    {
        if (index < 0 || index >= entries.Count)
        {
            return false;
        }
        var entry = entries[index];
        if (!entry.CanOpen)
        {
            message = entry.FileName + " does not read: " + entry.Problem;
            RefreshTexts();
            return false;
        }
        try
        {
            var source = OwnLevelsSource().Open(entry);
            model.Replace(source.Level, source.MinHand);
            if (entry.Id != Guid.Empty)
            {
                model.KeepId(entry.Id.ToString("D"));
            }
            model.Name = entry.Name;
            message = "opened " + entry.Name;
            CloseList();
            RefreshTexts();
            return true;
        }
        catch (ContentException e)
        {
            message = entry.FileName + " does not read: " + Where(e);
        }
        catch (OwnLevelsException e)
        {
            message = e.Message;
        }
        RefreshTexts();
        return false;
    }

    public void PlayEntry(int index)
    {
        if (OpenEntry(index))
        {
            TestPlay();
        }
    }

    private static string Where(ContentException e) => e.Problems.Count > 0 ? OwnLevels.Describe(e.Problems[0]) : e.Message;

    private void BindTools()
    {
        BindTool("solve", Solve);
        BindTool("play", TestPlay);
        BindTool("save", Save);
        BindTool("levels", ShowList);
        BindTool("copy", Copy);
        BindTool("paste", Paste);
        for (var i = 0; i < ListEditButtons.Count; i++)
        {
            var row = i;
            ListEditButtons[i].OnTapped.Subscribe(this, (_, self) => self.OpenEntry(self.listTop + row)).AddTo(this);
            ListPlayButtons[i].OnTapped.Subscribe(this, (_, self) => self.PlayEntry(self.listTop + row)).AddTo(this);
        }
        ListCloseButton?.OnTapped.Subscribe(this, static (_, self) => self.CloseList()).AddTo(this);
        ListRoot?.SetActive(false);
    }

    private void ReadToolKeys(bool control)
    {
        _ = control;
        if (Input.GetKeyDown(Key.O))
        {
            Solve();
        }
        else if (Input.GetKeyDown(Key.P))
        {
            TestPlay();
        }
        else if (Input.GetKeyDown(Key.S))
        {
            Save();
        }
        else if (Input.GetKeyDown(Key.L))
        {
            ShowList();
        }
        else if (Input.GetKeyDown(Key.C))
        {
            Copy();
        }
        else if (Input.GetKeyDown(Key.V))
        {
            Paste();
        }
    }

    private void UpdateList()
    {
        if (!IsListShown || state != EditorState.Editing || !Flow.TakesKeys(GameScene.Puzzle))
        {
            return;
        }
        if (Focus is { IsShown: true } ring)
        {
            // The ring has the arrows and Enter while it shows; Escape takes it away first.
            if (Input.GetKeyDown(Key.Escape))
            {
                ring.Hide();
            }
            return;
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.L))
        {
            CloseList();
            RefreshTexts();
        }
        else if (Input.GetKeyDown(Key.Up) && selected > 0)
        {
            selected--;
            RefreshList();
        }
        else if (Input.GetKeyDown(Key.Down) && selected < entries.Count - 1)
        {
            selected++;
            RefreshList();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.E))
        {
            OpenEntry(selected);
        }
        else if (Input.GetKeyDown(Key.P))
        {
            PlayEntry(selected);
        }
    }

    private void RefreshList()
    {
        if (selected < listTop)
        {
            listTop = selected;
        }
        else if (selected >= listTop + ListRows)
        {
            listTop = selected - ListRows + 1;
        }
        if (ListTitle is not null)
        {
            ListTitle.Text = Wrap(
                entries.Count == 0
                    ? "My levels: none saved yet (S saves the level)"
                    : string.Format(CultureInfo.InvariantCulture, "My levels ({0}): Enter edits, P plays, Escape closes", entries.Count),
                Layout?.ListWideColumns ?? 44);
        }
        for (var row = 0; row < ListRowTexts.Count; row++)
        {
            var index = listTop + row;
            var shown = index < entries.Count;
            var text = ListRowTexts[row];
            text.GameObject.SetActive(shown);
            var edit = row < ListEditButtons.Count ? ListEditButtons[row] : null;
            var play = row < ListPlayButtons.Count ? ListPlayButtons[row] : null;
            if (!shown)
            {
                edit?.Hide();
                play?.Hide();
                continue;
            }
            var entry = entries[index];
            text.Color = index == selected ? SceneValues.FullClearColor : entry.CanOpen ? ListTextColour : ProblemColour;
            if (entry.CanOpen)
            {
                text.Text = Shorten(Describe(entry), Layout?.ListColumns ?? 30);
                edit?.Show();
                play?.Show();
                edit?.SetEnable(true);
                play?.SetEnable(true);
            }
            else
            {
                // A file that does not read has nothing to edit or play: its problem takes the buttons' room, on two lines.
                text.Text = Shorten(Wrap(Describe(entry), Layout?.ListWideColumns ?? 44), int.MaxValue, lines: 2);
                edit?.Hide();
                play?.Hide();
            }
        }
    }

    /// <summary>One row of the list: the name, the target and the player's best, or why the file does not read.</summary>
    public static string Describe(OwnLevelEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.CanOpen)
        {
            return entry.FileName + ": " + Lettered(entry.Problem!);
        }
        var target = entry.MinHand > 0 ? entry.MinHand.ToString(CultureInfo.InvariantCulture) : "?";
        var best = entry.BestHands is { } hands ? hands.ToString(CultureInfo.InvariantCulture) : "-";
        return string.Format(CultureInfo.InvariantCulture, "{0}   target {1}   best {2}", entry.Name, target, best);
    }

    /// <summary>
    /// The text with each box glyph of a path written as the letters of its open sides, the other form a level file
    /// takes: the typeface draws no box glyphs at the sizes the list uses.
    /// </summary>
    public static string Lettered(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var written = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is >= '\u2500' and <= '\u257F' && FieldText.PathOf(c) is { } path)
            {
                foreach (var (side, letter) in SideLetters)
                {
                    if (path.Contains(side))
                    {
                        written.Append(letter);
                    }
                }
            }
            else
            {
                written.Append(c);
            }
        }
        return written.ToString();
    }

    private static readonly (Direction Side, char Letter)[] SideLetters =
        [(Direction.Up, 'u'), (Direction.Left, 'l'), (Direction.Down, 'd'), (Direction.Right, 'r')];

    /// <summary>Cuts a text to <paramref name="lines"/> lines of at most <paramref name="columns"/> letters, marking the cut.</summary>
    private static string Shorten(string text, int columns, int lines = 1)
    {
        var kept = text.Split('\n');
        var cut = kept.Length > lines;
        kept = [.. kept.Take(lines)];
        var last = kept[^1];
        if (last.Length > columns)
        {
            last = last[..Math.Max(1, columns - 3)];
            cut = true;
        }
        kept[^1] = cut ? last.TrimEnd() + "..." : last;
        return string.Join('\n', kept);
    }

    private static Color ListTextColour => EditorSceneBuilder.CaptionColour;
}

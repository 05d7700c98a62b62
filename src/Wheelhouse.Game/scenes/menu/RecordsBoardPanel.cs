/*
 * Builds the records panel once and hands back its ChallengeBoard, already holding references to
 * the texts, medal discs and Watch buttons it needs. Build lays out the frame, then goes through
 * the kinds and levels of ProvenTimes, and BuildRow makes one line for each match. Times, medals
 * and letters start out empty, and the panel itself ends up inactive, so the board has to fill it
 * and show it.
 */
using System.Numerics;
using Wheelhouse.Engine;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Play.Records;
using static Wheelhouse.Game.Scenes.Common.UiKit;
using static Wheelhouse.Game.Scenes.Menu.MenuUiKit;

namespace Wheelhouse.Game.Scenes.Menu;

using Menu = Wheelhouse.Game.Menu.Menu;

/// <summary>
/// The challenge board's panel: a column per challenge kind with a line per level (name, best
/// time left, medal disc), the medal count under the title and the drift run's best at the foot.
/// It slides in from the right like the other menu panels.
/// </summary>
internal static class RecordsBoardPanel
{
    private const float Width = 1040f, Height = 600f, ColumnWidth = 320f, RowHeight = 52f;

    public static ChallengeBoard Build(RectTransform canvas, Menu menu)
    {
        // Placed 900 units right of centre, which is where the slide-in starts.
        var p = Panel("RecordsPanel", canvas, Center, Center, new Vector2(900, 0), new Vector2(Width, Height));
        var board = p.GameObject.AddComponent<ChallengeBoard>();
        board.panel = p;
        board.menu = menu;

        MenuCanvas.CloseButton(p, board.Close).GameObject.AddComponent<AutoFocus>();

        MenuCanvas.LocLabel("Title", p, RecordTextKeys.Title, 30, Top, new Vector2(0, -36), new Vector2(700, 40), AccentColor);
        board.medalsText = Label("Medals", p, "", 20, Top, new Vector2(0, -76), new Vector2(900, 30), TextColor);

        for (int k = 0; k < ProvenTimes.Kinds.Count; k++)
        {
            string kind = ProvenTimes.Kinds[k];
            // Centres the columns around the middle one, which holds for three kinds: x is -334, 0
            // and 334, and 3 * 320 + 2 * 14 = 988 fits the 1040 width. Another kind would need a
            // new offset and width.
            float x = (k - 1) * (ColumnWidth + 14f);
            var column = Panel("Column " + kind, p, Top, Top, new Vector2(x, -110), new Vector2(ColumnWidth, 380), ButtonColor);
            MenuCanvas.LocLabel("Heading", column, RecordTextKeys.Kind(kind), 22, Top, new Vector2(0, -24), new Vector2(ColumnWidth - 20, 30), AccentColor);
            int r = 0;
            foreach (var level in ProvenTimes.Levels)
            {
                if (level.Kind != kind) continue;
                // r counts only the levels of this kind, so the rows close up without gaps: y is
                // -64, -116, -168 and so on.
                board.rows.Add(BuildRow(board, column, level, -64 - r * RowHeight));
                r++;
            }
        }

        board.driftText = Label("Drift", p, "", 22, Bottom, new Vector2(0, 72), new Vector2(900, 30), TextColor);
        // The drift run has no row, so null tells Watch that it is meant.
        board.driftWatch = WatchButton(p, Bottom, new Vector2(400, 72), () => board.Watch(null));
        board.hintText = MenuCanvas.LocLabel("Hint", p, RecordTextKeys.Hint, 16, Bottom, new Vector2(0, 34), new Vector2(900, 26), MutedText);
        // Takes the same place as the hint, so it starts hidden; showing both at once would print
        // one over the other.
        board.refusedText = Label("Refused", p, "", 18, Bottom, new Vector2(0, 34), new Vector2(900, 26), RefusedColor);
        board.refusedText.GameObject.SetActive(false);
        p.GameObject.SetActive(false);
        return board;
    }

    private static ChallengeBoard.Row BuildRow(ChallengeBoard board, RectTransform column, ProvenTimes.Level level, float y)
    {
        var row = Rect("Row " + level.Name, column, Top, Top, new Vector2(0, y), new Vector2(ColumnWidth - 20, RowHeight - 6));
        AddImage(row, PanelColor, MenuArt.RoundedPanel, raycast: false);
        var name = Rect("Name", row, Left, Left, new Vector2(12, 9), new Vector2(160, 24));
        AddText(name, Capitalised(level.Name), 18, TextColor, TextAnchor.MiddleLeft);
        var best = Rect("Best", row, Left, Left, new Vector2(12, -11), new Vector2(160, 20));
        var bestText = AddText(best, "", 15, MutedText, TextAnchor.MiddleLeft);
        var disc = Rect("Medal", row, Right, Right, new Vector2(-10, 0), new Vector2(36, 36));
        var medal = AddImage(disc, ChallengeBoard.NoMedalColor, MenuArt.Get("medal"), raycast: false);
        var letter = AddText(Fill("Letter", disc), "", 16, Color.FromBytes(30, 30, 36));
        // The line must exist before its button, because the click handler captures it and passes
        // it back to the board.
        var line = new ChallengeBoard.Row { Kind = level.Kind, Level = level.Name, Best = bestText, Medal = medal, MedalLetter = letter };
        line.Watch = WatchButton(row, Right, new Vector2(-92, 0), () => board.Watch(line));
        return line;
    }

    private static readonly Color RefusedColor = Color.FromBytes(255, 150, 120);

    /// <summary>A small Watch button: plays a kept best run.</summary>
    private static GameObject WatchButton(RectTransform parent, Vector2 anchor, Vector2 position, Action onClick)
    {
        // Starts hidden, since a new panel knows of no run to play; the GameObject is returned so
        // that the button can be switched on later.
        var button = MenuCanvas.LocButton("Watch", parent, Replay.ReplayTextKeys.Watch, anchor, position, new Vector2(80, 32), onClick, ButtonColor, 15f);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>
    /// The empty check guards s[0], which would throw; the invariant upper case gives the same
    /// letter under any system language.
    /// </summary>
    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}

using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Ui;

/// <summary>The leaderboard panel's layout: an orange card with a podium medallion, a table of
/// nine rows (rank, name, distance; a verified run's row with the seal and a Watch button) under
/// its column heads, the player's own row set apart in the accent colour, a status line, the note
/// on the seal, and a bar with the previous-page, back and next-page buttons; a page button
/// that is dead or has no page that way fades. The card slides up, the table and the bar slide in, the own row pops.</summary>
public static class LeaderboardView
{
    private static readonly Vector2 CardSize = new(1000f, 640f);
    private const float RowWidth = 920f, HeadY = 20f, FirstRowY = 56f, RowStep = 35f, RowHeight = 31f, OwnRowY = 386f, OwnRowHeight = 46f;
    private const float StatusY = 428f, NoteY = 454f, BarY = 506f;
    private const float RankX = 70f, NameX = 150f, NameWidth = 400f, MarkX = 560f, WatchX = 596f, WatchWidth = 130f, DistX = 24f, DistWidth = 160f;
    private const int Rows = 9;

    public static UILeaderboard Build(Runtime rt, Transform parent)
    {
        var (root, panel, fixer) = PanelBuilder.PanelRoot(rt, parent, "Leaderboard");
        var view = root.AddComponent<UILeaderboard>();
        view._panel = panel;

        var (card, body, _) = PanelBuilder.Card(rt, panel.Transform, fixer, "Card", CardSize, UiPalette.Orange,
            IconTextures.PodiumIcon, UiTextKey.Leaderboard);
        view._UIAnimations.Add(PanelBuilder.MovingPart(card, new Vector2(0f, 60f)));

        // The Daily tab at the card's top right: the day's board, or back to all time; the line
        // beside it names the day's board while it shows.
        view._dailyBttn = PanelBuilder.Button(rt, body, fixer, "DailyTab", PanelBuilder.TopRight, new Vector2(-150f, -36f), new Vector2(180f, 44f),
            UiPalette.Gold, view.OnToggleDaily, IconTextures.StarIcon, UiTextKey.Daily, fontSize: 22f);
        view._dailyCaption = view._dailyBttn.SceneObject.Find("Face/Caption")?.GetComponent<UILabel>();
        view._boardTxt = PanelBuilder.Label(rt, body, "BoardOf", PanelBuilder.TopRight, new Vector2(-460f, -36f), new Vector2(360f, 36f), 20f,
            TextAlign.Right, UiPalette.Gold);
        view._boardTxt.Text = "";

        // The column heads and the nine rows.
        var table = PanelBuilder.Rect(rt, body, "Table", PanelBuilder.TopCentre, PanelBuilder.TopCentre, Vector2.Zero, new Vector2(RowWidth, OwnRowY - OwnRowHeight * 0.5f));
        var t = table.Transform;
        var heads = PanelBuilder.Rect(rt, t, "Heads", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, HeadY), new Vector2(RowWidth, 28f));
        PanelBuilder.Caption(rt, heads.Transform, fixer, UiTextKey.Rank, PanelBuilder.Left, new Vector2(RankX - 50f, 0f), new Vector2(100f, 28f), 20f, TextAlign.Center, UiPalette.TextDim);
        PanelBuilder.Caption(rt, heads.Transform, fixer, UiTextKey.Name, PanelBuilder.Left, new Vector2(NameX, 0f), new Vector2(300f, 28f), 20f, TextAlign.Left, UiPalette.TextDim);
        PanelBuilder.Caption(rt, heads.Transform, fixer, UiTextKey.Distance, PanelBuilder.Right, new Vector2(-DistX, 0f), new Vector2(240f, 28f), 20f, TextAlign.Right, UiPalette.TextDim);
        var rows = new UILeaderboard.UiRecordData[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var row = PanelBuilder.Rect(rt, t, "Row" + (i + 1), PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, FirstRowY + i * RowStep), new Vector2(RowWidth, RowHeight));
            PanelBuilder.Image(row, i % 2 == 0 ? UiPalette.CardInset : PanelBuilder.Darker(UiPalette.CardInset, 0.8f), 0.4f).RaycastTarget = false;
            rows[i] = Cells(rt, row.Transform, RowHeight, 24f, UiPalette.Text);
            VerifiedCells(rt, row.Transform, fixer, view, rows[i], i);
        }
        view._uiRecords = rows;
        view._UIAnimations.Add(PanelBuilder.MovingPart(table, new Vector2(0f, 30f)));

        // The player's own row: the accent colour, a "you" tag, a little taller.
        var own = PanelBuilder.Rect(rt, body, "MyRecord", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, OwnRowY), new Vector2(RowWidth, OwnRowHeight));
        PanelBuilder.Image(own, PanelBuilder.Darker(UiPalette.Orange, 0.72f), 0.5f).RaycastTarget = false;
        var tag = PanelBuilder.At(rt, own.Transform, "You", PanelBuilder.Right, new Vector2(-300f, 0f), new Vector2(90f, 32f));
        PanelBuilder.Image(tag, new Color(0f, 0f, 0f, 0.28f), 1f).RaycastTarget = false;
        PanelBuilder.Caption(rt, tag.Transform, fixer, UiTextKey.You, PanelBuilder.Centre, Vector2.Zero, new Vector2(90f, 32f), 20f);
        view._myRecord = Cells(rt, own.Transform, OwnRowHeight, 28f, UiPalette.Text);
        // White on a dark chip: gold on the orange row does not read.
        view._myRecord._rankTxt!.Color = UiPalette.Text;
        if (view._myRecord._rankTxt.SceneObject.Transform.Parent?.SceneObject.GetComponent<UIImage>() is { } ownChip)
            ownChip.Color = new Color(0f, 0f, 0f, 0.55f);
        view._UIAnimations.Add(PanelBuilder.PoppingPart(own));

        // How a Watch went, or the player's last run sent to be verified; and what the seal means.
        view._statusTxt = PanelBuilder.Label(rt, body, "Status", PanelBuilder.TopCentre, new Vector2(0f, StatusY), new Vector2(RowWidth, 26f), 20f,
            TextAlign.Center, UiPalette.Gold);
        view._statusTxt.Text = "";
        var note = PanelBuilder.Rect(rt, body, "SealNote", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, NoteY), new Vector2(RowWidth, 26f));
        PanelBuilder.Icon(rt, note.Transform, IconTextures.SealIcon, PanelBuilder.Centre, new Vector2(-150f, 0f), 24f);
        PanelBuilder.Caption(rt, note.Transform, fixer, UiTextKey.VerifiedNote, PanelBuilder.Centre, new Vector2(120f, 0f), new Vector2(500f, 26f), 18f,
            TextAlign.Left, UiPalette.TextDim);

        // Previous page, back, next page.
        var bar = PanelBuilder.Rect(rt, body, "Bar", PanelBuilder.TopCentre, PanelBuilder.Centre, new Vector2(0f, BarY), new Vector2(RowWidth, 72f));
        var b = bar.Transform;
        view._prevBttn = PageButton(rt, b, fixer, "Previous", -320f, UiTextKey.Previous, view.OnPrevPage, turn: 180f, () => !view.HasPrevPage);
        view._backBttn = PanelBuilder.Button(rt, b, fixer, "Back", PanelBuilder.Centre, Vector2.Zero, new Vector2(240f, 64f),
            UiPalette.Slate, static () => UIController.__instance__?.OnMainMenuUp(true), IconTextures.BackIcon, UiTextKey.Back, fontSize: 26f);
        view._nextBttn = PageButton(rt, b, fixer, "Next", 320f, UiTextKey.Next, view.OnNextPage, turn: 0f, () => !view.HasNextPage);
        view._UIAnimations.Add(PanelBuilder.MovingPart(bar, new Vector2(0f, 30f)));
        return view;
    }

    // Rank in a round chip at the left, the name after it, the distance at the right.
    private static UILeaderboard.UiRecordData Cells(Runtime rt, Transform row, float height, float fontSize, Color color)
    {
        var chip = PanelBuilder.At(rt, row, "RankChip", PanelBuilder.Left, new Vector2(RankX - 46f, 0f), new Vector2(92f, height - 6f));
        PanelBuilder.Image(chip, new Color(0f, 0f, 0f, 0.22f), 1f).RaycastTarget = false;
        var rank = PanelBuilder.Label(rt, chip.Transform, "Rank", PanelBuilder.Centre, Vector2.Zero, new Vector2(92f, height), fontSize, TextAlign.Center, UiPalette.Gold);
        var name = PanelBuilder.Label(rt, row, "Name", PanelBuilder.Left, new Vector2(NameX, 0f), new Vector2(NameWidth, height), fontSize, TextAlign.Left, color);
        var dist = PanelBuilder.Label(rt, row, "Distance", PanelBuilder.Right, new Vector2(-DistX, 0f), new Vector2(DistWidth, height), fontSize, TextAlign.Right, color);
        return new UILeaderboard.UiRecordData { _rankTxt = rank, _nameTxt = name, _distTxt = dist };
    }

    // The seal after the name and the Watch button of a verified run; both hidden until a page
    // shows one.
    private static void VerifiedCells(Runtime rt, Transform row, FontFixer fixer, UILeaderboard view, UILeaderboard.UiRecordData cells, int index)
    {
        var mark = PanelBuilder.At(rt, row, "Verified", PanelBuilder.Left, new Vector2(MarkX, 0f), new Vector2(RowHeight - 4f, RowHeight - 4f));
        PanelBuilder.Image(mark, Color.White, 0f, IconTextures.SealIcon).RaycastTarget = false;
        mark.SetActive(false);
        var watch = PanelBuilder.Button(rt, row, fixer, "Watch", PanelBuilder.Left, new Vector2(WatchX, 0f), new Vector2(WatchWidth, RowHeight - 3f),
            UiPalette.Teal, () => view.OnWatch(index), caption: UiTextKey.WatchVerified, fontSize: 18f);
        watch.SceneObject.SetActive(false);
        cells._verifiedMark = mark;
        cells._watchBttn = watch;
    }

    // A page button with a triangle (pointing right for "next", turned for "previous", so neither
    // looks like the back arrow) and its caption; it fades while dead.
    private static UIButton PageButton(Runtime rt, Transform bar, FontFixer fixer, string name, float x, UiTextKey caption, Action onClick, float turn,
        Func<bool> idle)
    {
        var button = PanelBuilder.Button(rt, bar, fixer, name, PanelBuilder.Centre, new Vector2(x, 0f), new Vector2(210f, 64f),
            PanelBuilder.Darker(UiPalette.Orange, 0.85f), onClick, IconTextures.PlayIcon, caption, fontSize: 26f);
        // "Next" carries its triangle on the right, "previous" on the left.
        if (button.SceneObject.Find("Face/Icon")?.GetComponent<UIRect>() is { } icon)
        {
            icon.Rotation = turn;
            if (turn == 0f)
            {
                icon.AnchoredPosition = icon.AnchoredPosition with { X = -icon.AnchoredPosition.X };
                if (button.SceneObject.Find("Face/Caption")?.GetComponent<UIRect>() is { } text)
                    text.AnchoredPosition = text.AnchoredPosition with { X = -text.AnchoredPosition.X };
            }
        }
        var fade = button.SceneObject.AddComponent(new FadeWhenDisabled { _button = button, _idle = idle });
        fade._group = button.SceneObject.AddComponent<CanvasGroup>();
        return button;
    }
}

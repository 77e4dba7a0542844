/*
 * Builds the ranking board's object tree in code and returns the component that fills it. Build
 * makes a masked panel, hangs a tall content object in it, adds the rows through Row, and then
 * attaches the scroll and SetRankingSystem. Row places its labels through Stretched and leaves
 * name and score empty. SetRankingSystem.Init later finds rows and labels by object name, so the
 * names given here must match the ones it looks up.
 */
using System.Globalization;
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Online;

/// <summary>
/// Builds a ranking board: a scrolling panel whose content holds the rows "1" to "20", each with a rank
/// number and the labels "Text:Name" and "Text:Score", and the <see cref="SetRankingSystem"/> that fills them.
/// </summary>
public static class RankingBoardView
{
    public const float RowHeight = 56f;

    /// <summary>A compact board is narrow: smaller text, the name above the score in each row.</summary>
    public static SetRankingSystem Build(GameObject parent, Vector2 centre, Vector2 size, string name = "RankingBoard", bool compact = false)
    {
        var view = NeonUi.Panel(parent, name, centre, size, NeonUi.PanelFill);
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Of(new GameObject("Content", view.GameObject));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // Twenty rows of 56 plus the 8 above the first give a height of 1128; the width delta of 0
        // keeps the panel's full width.
        content.sizeDelta = new Vector2(0, RowHeight * SetRankingSystem.Rows + 8);
        content.anchoredPosition = Vector2.Zero;
        for (var i = 0; i < SetRankingSystem.Rows; i++) Row(content.GameObject, i, compact);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Elastic;

        var board = view.GameObject.AddComponent<SetRankingSystem>();
        // Init searches for the rows under this object, so it has to be set before Init runs;
        // otherwise no label is linked.
        board.content = content.GameObject;
        return board;
    }

    private static void Row(GameObject content, int index, bool compact)
    {
        // The object name is the plain rank, "1" for index 0, because Init looks rows up by that
        // text; the padded "01" is only for display.
        var row = new GameObject((index + 1).ToString(CultureInfo.InvariantCulture), content).AddComponent<Image>();
        row.sprite = NeonUi.Round;
        row.type = Image.Type.Sliced;
        row.border = new Vector4(20, 20, 20, 20);
        row.borderScale = 0.5f;
        row.color = index % 2 == 0 ? NeonUi.RowEven : NeonUi.RowOdd;
        var rt = row.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-16, RowHeight - 6);
        // Rows hang from the top edge, so y falls by 56 per row: index 0 sits at -8 and index 19
        // at -1072. Each is 50 high, which leaves a gap of 6.
        rt.anchoredPosition = new Vector2(0, -8 - index * RowHeight);

        var rankText = (index + 1).ToString("00", CultureInfo.InvariantCulture);
        var rankColor = index < 3 ? NeonUi.Magenta : NeonUi.Cyan;
        if (compact)
        {
            var small = Stretched(row.GameObject, "Rank", rankText, TextAnchor.MiddleLeft, rankColor, left: 10, right: 0, size: 20);
            small.bold = true;
            // Name and score share the same left inset and are kept apart by height, one at the
            // top of the row and one at the bottom.
            Stretched(row.GameObject, SetRankingSystem.NameLabelName, "", TextAnchor.UpperLeft, NeonUi.Ink, left: 46, right: 8, size: 19);
            Stretched(row.GameObject, SetRankingSystem.ScoreLabelName, "", TextAnchor.LowerRight, NeonUi.Cyan, left: 46, right: 10, size: 19);
            return;
        }
        var rank = Stretched(row.GameObject, "Rank", rankText, TextAnchor.MiddleLeft, rankColor, left: 16, right: 0);
        rank.bold = true;
        Stretched(row.GameObject, SetRankingSystem.NameLabelName, "", TextAnchor.MiddleLeft, NeonUi.Ink, left: 76, right: 190);
        Stretched(row.GameObject, SetRankingSystem.ScoreLabelName, "", TextAnchor.MiddleRight, NeonUi.Cyan, left: 0, right: 18);
    }

    /// <summary>A label over the row's height, inset from its left and right edges.</summary>
    private static Text Stretched(GameObject row, string name, string text, TextAnchor alignment, Color color, float left, float right, float size = 26)
    {
        var label = new GameObject(name, row).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var rt = label.rectTransform;
        rt.Stretch();
        // On a full stretch the size is relative to the row, and the shift re-centres the label
        // between unequal insets. With left 76 and right 190 the label is 266 narrower than the
        // row and moves by -57.
        rt.sizeDelta = new Vector2(-(left + right), 0);
        rt.anchoredPosition = new Vector2((left - right) / 2, 0);
        return label;
    }
}

/*
 * Builds the chart picker's widgets in code and wires them to one MusicSelectTestSystem on the
 * root object. Song rows are made here once, while chart rows are cloned from a hidden template
 * each time the system's RefleshList runs. Build hands the system its list content, template, song
 * buttons and value labels through public fields, and the system then fills and marks them every
 * frame. Clicks on rows write the pick into GameSetting, and the system reads it back from there.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Screens;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.TestTools;

/// <summary>
/// The test chart picker's screen: the chart list of the test folder, the song buttons (the catalogue's
/// titles and the chart's own audio), the two picks, and the buttons to start, refresh the list, open the
/// folder, switch auto play and quit.
/// </summary>
public static class MusicSelectTestScene
{
    [SceneBuilder(MusicSelectTestSystem.SceneName)]
    private static void Build(SceneBuildContext ctx)
    {
        var root = NeonUi.Screen("Canvas");
        var picker = root.AddComponent<MusicSelectTestSystem>();
        NeonUi.Label(root, "Heading", new Vector2(0f, 610f), new Vector2(700f, 70f), "<b>CHART TEST</b>", 48, TextAnchor.MiddleCenter, NeonUi.Cyan);
        NeonUi.Label(root, "Folder", new Vector2(0f, 560f), new Vector2(720f, 40f), MusicSelectTestSystem.TestFolder, 18, TextAnchor.MiddleCenter, NeonUi.Dim);

        NeonUi.Label(root, "ChartsHeading", new Vector2(-180f, 515f), new Vector2(340f, 40f), "CHARTS", 26, TextAnchor.MiddleLeft, NeonUi.Ink);
        // This is the content object inside the scroll view, not the view itself: RefleshList
        // destroys its children and resizes it, so nothing permanent may be placed under it.
        picker.contents = List(root, "ChartList", new Vector2(-185f, 170f), new Vector2(350f, 640f));
        NeonUi.Label(root, "SongsHeading", new Vector2(190f, 515f), new Vector2(340f, 40f), "SONGS", 26, TextAnchor.MiddleLeft, NeonUi.Ink);
        var songs = List(root, "SongList", new Vector2(185f, 170f), new Vector2(350f, 640f));

        var templates = new GameObject("Templates", root);
        // The inactive parent keeps the template row off the screen; RefleshList parents its
        // copies to the chart list and sets them active.
        templates.SetActive(false);
        var chartButton = Row(templates, "ChartButton", NeonUi.RowEven);
        chartButton.GetComponent<Button>()!.onClick.AddListener(chartButton.GetComponent<MusicSelectTestButton>()!.ButtonPushed);
        picker.buttonObj = chartButton;

        // The extra entry goes last, so it is a song button like the others and its title is what
        // lands in the song record when picked.
        var titles = Catalogue.Load().Select(s => s.title).Append(MusicSelectTestSystem.ChartAudioTitle).ToList();
        // The height is set by hand to fit the rows: three catalogue titles plus the chart audio
        // entry make 100 + 4 * 50 = 300.
        RectTransform.Of(songs).sizeDelta = new Vector2(0f, MusicSelectTestSystem.EmptyListHeight + titles.Count * MusicSelectTestSystem.ButtonHeight);
        foreach (var title in titles)
        {
            var song = Row(songs, "Song", title == MusicSelectTestSystem.ChartAudioTitle ? NeonUi.RowOdd : NeonUi.RowEven);
            song.Transform.GetChild(0).GameObject.GetComponent<Text>()!.text = title;
            var button = song.GetComponent<MusicSelectTestButton>()!;
            song.GetComponent<Button>()!.onClick.AddListener(button.ButtonPushedMusic);
            // The order of adding is the order in which Left and Right step, so it has to match
            // the order on screen.
            picker.songButtons.Add(button);
        }

        picker.bVal = Pick(root, "Chart", -180f);
        picker.mVal = Pick(root, "Song", -230f);

        NeonUi.Button(root, "StartButton", new Vector2(-185f, -330f), new Vector2(340f, 100f), "<b>START</b>", NeonUi.Cyan, picker.StartGame);
        // The button starts with no text and an empty action because the real handler needs the
        // label, which exists only once the button is built.
        var auto = NeonUi.Button(root, "AutoButton", new Vector2(185f, -330f), new Vector2(340f, 100f), "", NeonUi.Magenta, () => { });
        var autoLabel = auto.GameObject.FindChild("Label")!.GetComponent<Text>()!;
        auto.onClick.AddListener(() => { MusicSelectTestSystem.autoPlay = !MusicSelectTestSystem.autoPlay; ShowAuto(autoLabel); });
        // autoPlay is static and may already be on from an earlier visit, so the label is set from
        // it now and not only on a click.
        ShowAuto(autoLabel);
        NeonUi.Button(root, "ReloadButton", new Vector2(-245f, -460f), new Vector2(220f, 90f), "RELOAD", NeonUi.Cyan, picker.RefleshList);
        NeonUi.Button(root, "FolderButton", new Vector2(0f, -460f), new Vector2(240f, 90f), "FOLDER", NeonUi.Cyan, picker.OpenFolder);
        NeonUi.Button(root, "QuitButton", new Vector2(245f, -460f), new Vector2(220f, 90f), "QUIT", NeonUi.Magenta, picker.GameEnd);
        NeonUi.Label(root, "Hint", new Vector2(0f, -560f), new Vector2(720f, 80f),
            "↑↓ chart   ←→ song   Enter start   Esc leave\ncopy .osu files into the folder above", 22, TextAnchor.MiddleCenter, NeonUi.Dim);
    }

    private static void ShowAuto(Text label) => label.text = MusicSelectTestSystem.autoPlay ? "AUTO <color=#33F2FF>ON</color>" : "AUTO OFF";

    private static GameObject List(GameObject root, string name, Vector2 centre, Vector2 size)
    {
        var view = NeonUi.Panel(root, name, centre, size, NeonUi.PanelFill);
        view.GameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", view.GameObject);
        var rect = RectTransform.Of(content);
        // Both anchors and the pivot lie on the view's top edge, so the content spans the view's
        // width (a width delta of 0) and grows downwards as its height is raised.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, MusicSelectTestSystem.EmptyListHeight);
        rect.anchoredPosition = Vector2.Zero;
        content.AddComponent<StackLayout>().rowHeight = MusicSelectTestSystem.ButtonHeight;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = rect;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return content;
    }

    // A list button: its first child is the label whose text is the button's value.
    private static GameObject Row(GameObject parent, string name, Color fill)
    {
        var row = NeonUi.Panel(parent, name, Vector2.Zero, new Vector2(330f, 46f), fill);
        // The label must be created before the mark: MusicSelectTestButton.Label and RefleshList
        // both look for the text on child 0.
        var label = NeonUi.Label(row.GameObject, "Label", Vector2.Zero, Vector2.Zero, "", 24, TextAnchor.MiddleLeft, NeonUi.Ink);
        label.rectTransform.Stretch();
        // Set after Stretch, this leaves the text 24 units narrower than the row.
        label.rectTransform.sizeDelta = new Vector2(-24f, 0f);
        // Neither the label nor the mark takes pointer hits, so a click anywhere on the row
        // reaches the button's own panel.
        label.raycastTarget = false;
        var mark = NeonUi.Panel(row.GameObject, "Picked", Vector2.Zero, Vector2.Zero, NeonUi.Cyan, NeonUi.Ring);
        mark.rectTransform.Stretch();
        mark.raycastTarget = false;
        // Hidden until MarkPicks finds that this row's path or title equals the current pick.
        mark.GameObject.SetActive(false);
        var button = row.GameObject.AddComponent<Button>();
        button.targetGraphic = row;
        row.GameObject.AddComponent<MusicSelectTestButton>().pickedMark = mark.GameObject;
        return row.GameObject;
    }

    /// <summary>
    /// Adds a fixed caption and returns only the value label, which starts empty because the
    /// system's Update rewrites it every frame.
    /// </summary>
    private static Text Pick(GameObject root, string name, float y)
    {
        NeonUi.Label(root, name + "Caption", new Vector2(-250f, y), new Vector2(200f, 44f), name.ToUpperInvariant(), 24, TextAnchor.MiddleLeft, NeonUi.Dim);
        return NeonUi.Label(root, name + "Value", new Vector2(90f, y), new Vector2(500f, 44f), "", 30, TextAnchor.MiddleLeft, NeonUi.Ink);
    }
}

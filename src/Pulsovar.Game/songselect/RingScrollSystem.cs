using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.UI;
using Pulsovar.Game.Data;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.SongSelect;

/// <summary>
/// One entry of the bent song list: it labels itself for the current difficulty, slides sideways by its
/// distance from the middle of the view so the list bends into a chevron, and, once selected, glides the
/// list until it sits in the middle.
/// </summary>
public sealed class RingScrollSystem : Component
{
    public const string ControllerObject = "Canvas_MusicSelect";
    public const float CentredWithin = 4f;

    public float BendVal = 1f;
    public float moveTime = 0.1f;
    public Text? titleText;
    public Text? bpmText;
    public NumImageSimple? levelText;
    public RankSystem? rank;
    public GameObject? selectedFrame;
    public Image?[] gradiation = [];
    public Sprite?[] gradiationSprite = new Sprite?[SongSelectRules.Difficulties];
    public MusicSelectSystem? system;
    public MusicInfomation? info;
    public RectTransform? scrollRect;
    public bool selected;
    public bool moveOK;
    public RectTransform? rect;
    public Vector3 velocity;
    public Vector3 startPos;
    public Vector3 endPos;

    protected override void Start()
    {
        Link();
        rect = RectTransform.Of(GameObject);
        if (info == null) return;
        if (titleText != null) titleText.text = info.title;
        if (bpmText != null) bpmText.text = SongSelectRules.TempoLabel(info.minBpm, info.bpm);
        for (var level = 0; level < SongSelectRules.Difficulties && level < info.highScore.Length; level++)
            info.highScore[level] = HighScoreSystem.data?.Best(info.number, level) ?? 0;
    }

    protected override void Update()
    {
        ChengeGradation();
        var level = system?.level ?? 0;
        if (info != null)
        {
            if (levelText != null) levelText.num = SongSelectRules.LevelAt(info, level);
            if (rank != null)
            {
                rank.num = level >= 0 && level < info.highScore.Length ? info.highScore[level] : 0;
                rank.SetRank();
            }
        }
        Bend();
        if (selected) Centre();
        if (TouchBegan()) moveOK = true;
    }

    public void Selected()
    {
        // By index: a foreach over the children would box their enumerator on every move.
        if (GameObject.Parent is { } list)
            for (var i = 0; i < list.Children.Count; i++)
                list.Children[i].GetComponent<RingScrollSystem>()?.Deselect();
        selectedFrame?.SetActive(true);
        selected = true;
        moveOK = false;
        // A list still gliding from the player's last drag would pull against the centring.
        GameObject.Parent?.Parent?.GetComponent<ScrollRect>()?.StopMovement();
        Link();
        if (system == null) return;
        system.selectedMusicInfomation = info;
        system.RefreshInfo();
    }

    public void Deselect()
    {
        selected = false;
        selectedFrame?.SetActive(false);
    }

    public void ChengeGradation()
    {
        var level = system?.level ?? 0;
        var sprite = level >= 0 && level < gradiationSprite.Length ? gradiationSprite[level] : null;
        foreach (var strip in gradiation)
            if (strip != null) strip.sprite = sprite;
    }

    public void MoveOK()
    {
    }

    // The entry can be selected by the controller before its own start step has run.
    private void Link()
    {
        info ??= GetComponent<MusicInfomation>();
        system ??= GameObject.Find(ControllerObject)?.GetComponent<MusicSelectSystem>();
        if (scrollRect == null && GameObject.Parent is { } parent) scrollRect = RectTransform.Of(parent);
    }

    private void Bend()
    {
        var view = GameObject.Parent?.Parent;
        if (view == null) return;
        var distance = MathF.Abs(view.Transform.Position.Y - Transform.Position.Y);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(SongSelectRules.BendX(distance, BendVal), local.Y, Transform.Position.Z);
    }

    private void Centre()
    {
        if (moveOK || scrollRect == null) return;
        var content = scrollRect.Transform;
        startPos = content.LocalPosition;
        endPos = new Vector3(startPos.X, -Transform.LocalPosition.Y, startPos.Z);
        content.LocalPosition = Smoothing.SmoothDamp(startPos, endPos, ref velocity, moveTime, Time.deltaTime);
        if (Vector3.Distance(startPos, endPos) < CentredWithin) moveOK = true;
    }

    // A finger put on the screen, or the mouse wheel turned, hands the list back to the player.
    private static bool TouchBegan()
    {
        var touches = Input.touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].phase == TouchPhase.Began) return true;
        return Input.mouseScrollDelta.Y != 0;
    }
}

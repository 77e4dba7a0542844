/*
 * Builds the lane effects of the play scene: judgement labels and bursts, hold and mash effects,
 * the mash hit counter and the touch flashes. Each builder places an object at its lane's X and
 * passes it to AddEffect, which attaches a sprite sequence, or a plain burst when there are no
 * usable frames. The effects are then left inactive and stored by lane in the arrays of the
 * controller or of the touch feedback, so that showing one is a matter of activating it.
 * MashCounter has to run after LaneEffect, because it cancels the scale that AddEffect gave the
 * mash effect.
 */
using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Game.Gameplay;
using Pulsovar.Game.Widgets;

namespace Pulsovar.Game.Screens;

public static partial class GameScene
{
    private static void BuildLaneEffects(GameController controller)
    {
        // The arrays go in from Perfect to Miss because JudgementEffects matches them by index
        // with its own names and colours; swapping two here would show the wrong label.
        var parent = JudgementEffects("Effects", LaneX, controller.PerfectObj, controller.GreatObj, controller.GoodObj, controller.BadObj, controller.MissObj);
        var hold = Sequence("Sprites/Effects/Long/", 4, 12f, loop: true);
        var mash = Sequence("Sprites/Effects/Mash/", 4, 12f, loop: true);
        // With a count of 1 the path is used as it stands, so it has no trailing slash or digit.
        // One frame at 8 fps lasts 0.125 s, the same as the fallback burst's time below.
        var mashHit = Sequence("Sprites/Effects/MashHit", 1, 8f, loop: false);
        var digits = DigitSprites("Sprites/Digits/");
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            controller.LongEffect[lane] = LaneEffect(parent, "Long" + lane, lane, hold, HoldColor, 0.5f);
            var mashEffect = LaneEffect(parent, "Mash" + lane, lane, mash, MashColor, 0.5f);
            controller.MashEffect[lane] = mashEffect;
            controller.MashHitEffect[lane] = LaneEffect(parent, "MashHit" + lane, lane, mashHit, MashColor, 0.125f);
            controller.MashHitCount[lane] = MashCounter(mashEffect, digits);
        }
    }

    /// <summary>
    /// The judgement effects of every lane (a label and, but for Miss, a burst), hidden, under a new object;
    /// the arrays are filled by lane, Perfect to Miss.
    /// </summary>
    internal static GameObject JudgementEffects(string name, Func<int, float> laneX, params GameObject?[][] perfectToMiss)
    {
        var parent = new GameObject(name);
        // Six frames at 30 fps last 0.2 s, which is also the burst's fallback time below; the
        // labels likewise run 4 frames at 10 fps, or 0.4 s. Change each pair together to keep both
        // looks equally long.
        var hit = Sequence("Sprites/Effects/Hit/", 6, 30f, loop: false);
        var judgements = new (string name, Color color)[]
        {
            ("Perfect", new Color(1f, 0.9f, 0.4f)),
            ("Great", new Color(0.4f, 0.9f, 1f)),
            ("Good", new Color(0.5f, 1f, 0.6f)),
            ("Bad", new Color(0.8f, 0.5f, 1f)),
            ("Miss", new Color(0.6f, 0.6f, 0.6f)),
        };
        // Stops at the shorter list, so a caller may pass fewer than five arrays and gets just the
        // first judgements. The lanes come from each array's length, so the arrays must be
        // allocated before the call; their contents are overwritten.
        for (var j = 0; j < judgements.Length && j < perfectToMiss.Length; j++)
        {
            var (label, color) = judgements[j];
            var frames = Sequence("Sprites/Judge/" + label + "/", 4, 10f, loop: false);
            for (var lane = 0; lane < perfectToMiss[j].Length; lane++)
            {
                var effect = new GameObject(label + lane, parent);
                // This object keeps its own scale: AddEffect scales the label and the burst
                // beneath it, so their offsets are not stretched by the size of a sprite.
                effect.Transform.LocalPosition = new Vector3(laneX(lane), 0.035f, 0f);
                // The label stands above the hit line, half as wide again as its lane, so it reads at a glance.
                var text = new GameObject("label", effect);
                text.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
                AddEffect(text, frames, new Vector2(LaneWidth * 1.5f, 0.039f), color, QuadPlane.XY, 0.4f);
                if (label != "Miss")
                {
                    var burst = new GameObject("burst", effect) { Layer = GameController.EffectLayer };
                    // Cancels the 0.035 height of the effect, so the burst lies flat at height 0
                    // while the label stands at 0.035 + 0.012 = 0.047.
                    burst.Transform.LocalPosition = new Vector3(0f, -0.035f, 0f);
                    AddEffect(burst, hit, new Vector2(LaneWidth * 1.6f, LaneWidth * 1.6f), color, QuadPlane.XZ, 0.2f);
                }
                effect.SetActive(false);
                perfectToMiss[j][lane] = effect;
            }
        }
        return parent;
    }

    /// <summary>
    /// Makes one flat, hidden effect, 1.4 lane widths across, at the lane's X. AddEffect may scale
    /// the object itself, so a child added later inherits that scale and has to allow for it, as
    /// MashCounter does.
    /// </summary>
    private static GameObject LaneEffect(GameObject parent, string name, int lane, SpriteSequence? frames, Color color, float fallbackSeconds)
    {
        var effect = new GameObject(name, parent) { Layer = GameController.EffectLayer };
        effect.Transform.LocalPosition = new Vector3(LaneX(lane), 0f, 0f);
        AddEffect(effect, frames, new Vector2(LaneWidth * 1.4f, LaneWidth * 1.4f), color, QuadPlane.XZ, fallbackSeconds);
        effect.SetActive(false);
        return effect;
    }

    // The hit counter rides on the lane's mash effect: it shows whenever a mash note is in progress there.
    private static GameObject MashCounter(GameObject mashEffect, Sprite?[] digits)
    {
        var counter = new GameObject("MashHitCount", mashEffect) { Layer = "Default" };
        // Digits 0.025 world units wide, standing 0.05 above the hit line, whatever the effect's own scale.
        var parentScale = mashEffect.Transform.LocalScale.X;
        counter.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.02f) / parentScale;
        counter.Transform.LocalScale = Vector3.One * (0.025f / parentScale);
        var system = counter.AddComponent<NumSpriteSystem>();
        system.spriteData = digits;
        for (var k = 0; k < 4; k++)
        {
            var slot = new GameObject("digit" + k, counter);
            var sprite = slot.AddComponent<SpriteRenderer>();
            sprite.plane = QuadPlane.XY;
            sprite.sortingOrder = 20;
            // Brings digit 0 to a width of one unit, which the counter's scale then turns into
            // 0.025. A sprite 0.5 wide gives a slot scale of 2. The other digits are shown at the
            // same scale, so they should be drawn to the same width. Without a usable digit 0 the
            // slot keeps its scale.
            if (digits[0] is { } d0 && d0.bounds.X > 0) slot.Transform.LocalScale = Vector3.One * (1f / d0.bounds.X);
            system.images[k] = slot;
            system.sprite[k] = sprite;
        }
        mashEffect.AddComponent<ShowChildOnEnable>().child = counter;
        return counter;
    }

    /// <summary>
    /// Reads the controller's touch radius and hit positions while building, so both must be set
    /// before this is called. The flashes are indexed by lane, in step with hitPos.
    /// </summary>
    private static TouchFeedbackSystem BuildTouchFeedback(GameController controller)
    {
        var obj = new GameObject("TouchFeedback");
        var feedback = obj.AddComponent<TouchFeedbackSystem>();
        feedback.touchRad = controller.touchRad;
        feedback.gameController = controller;
        var light = Sequence("Sprites/Effects/Lane", 1, 5f, loop: false);
        for (var lane = 0; lane < GameController.LaneCount; lane++)
        {
            feedback.hitPos[lane] = controller.hitPos[lane];
            var flash = new GameObject("Feedback" + lane, obj) { Layer = GameController.EffectLayer };
            flash.Transform.LocalPosition = new Vector3(LaneX(lane), 0f, 0.25f);
            AddEffect(flash, light, new Vector2(LaneWidth * 0.9f, 0.5f), new Color(0.5f, 0.9f, 1f, 0.6f), QuadPlane.XZ, 0.2f);
            flash.SetActive(false);
            feedback.feedBackObj[lane] = flash;
        }
        return feedback;
    }

    /// <summary>
    /// Gives the object its visual, fitted to size.X. A sequence is fitted by scaling the whole
    /// object evenly, so its height follows from the picture's proportions; a burst takes a radius
    /// and leaves the object's scale alone. The fallback time applies to the burst, as a sequence
    /// gets its timing from its own frame rate.
    /// </summary>
    private static void AddEffect(GameObject obj, SpriteSequence? frames, Vector2 size, Color color, QuadPlane plane, float fallbackSeconds)
    {
        // Sequence returns null or at least one frame for the counts used here, so the first frame
        // can be read. The width test keeps the division below from dividing by zero.
        if (frames != null && frames.frames[0].bounds.X > 0)
        {
            var effect = obj.AddComponent<SpriteSequenceEffect>();
            effect.sequence = frames;
            effect.color = color;
            effect.plane = plane;
            effect.sortingOrder = 10;
            // Measured on the first frame and applied to the whole sequence: a target width of 1.5
            // and a frame 3 wide give 0.5.
            var scale = size.X / frames.frames[0].bounds.X;
            obj.Transform.LocalScale = new Vector3(scale, scale, scale);
            return;
        }
        var burst = obj.AddComponent<BurstEffect>();
        burst.color = color;
        burst.radius = size.X * 0.5f;
        burst.plane = plane;
        burst.duration = fallbackSeconds;
        burst.sortingOrder = 10;
    }

    /// <summary>Frames "prefix0", "prefix1", … (or "prefix" alone for one frame) from the content folder; none when any is missing.</summary>
    private static SpriteSequence? Sequence(string prefix, int count, float fps, bool loop)
    {
        var frames = new List<Sprite>();
        for (var i = 0; i < count; i++)
        {
            var sprite = Resources.LoadSprite(count == 1 ? prefix : prefix + i);
            if (sprite == null) return null;
            frames.Add(sprite);
        }
        return new SpriteSequence(frames, fps, loop);
    }

    /// <summary>
    /// Index d holds the picture of digit d. Unlike Sequence, a missing picture leaves a null in
    /// its place and the others are kept, so users of the array must check each entry.
    /// </summary>
    private static Sprite?[] DigitSprites(string prefix)
    {
        var digits = new Sprite?[10];
        for (var d = 0; d < 10; d++) digits[d] = Resources.LoadSprite(prefix + d);
        return digits;
    }
}

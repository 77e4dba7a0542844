using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Data;

/// <summary>
/// The "Keys &amp; feel" page of the options window: the lane, pause and quick retry keys (press a slot's
/// button, then the key to bind; Escape cancels; a key bound elsewhere is refused), the keyboard's hold rule,
/// the hit-error meter and the hit sounds' loudness. Each change is written to "preferences.json" at once,
/// the volume when the page closes; the settings record is never touched.
/// </summary>
public sealed class KeyBindingSystem : Component
{
    public const float VolumeStep = 0.1f;

    public GameObject? window;
    /// <summary>The caption of each slot's button: lanes 0 to 7, pause, retry.</summary>
    public Text?[] slotCaptions = new Text?[KeyBindings.SlotCount];
    public Text? message;
    /// <summary>Shown while a key is awaited; the page's keyboard navigation stands still meanwhile.</summary>
    public GameObject? waiting;
    public GameObject? holdReleaseOnGray;
    public GameObject? holdReleaseOffGray;
    public GameObject? meterOnGray;
    public GameObject? meterOffGray;
    public Slider? hitSoundSlider;

    public Preferences preferences = new();
    /// <summary>The slot awaiting a key, or -1.</summary>
    public int bindingSlot = -1;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private long bindingSince;
    // The wait's cover stays up through the frame that ended it, so the key that ended it moves nothing else.
    private long waitEnded = -2;
    private bool volumeUnsaved;

    public const string Ready = "click a key (or Enter), then press the new key";

    private static string Folder => Storage.PersistentDataPath;

    /// <summary>Reads the preferences afresh and shows the page.</summary>
    public void Open()
    {
        preferences = PreferencesFile.Load(Folder);
        bindingSlot = -1;
        waiting?.SetActive(false);
        Show(Ready);
        window?.SetActive(true);
        if (hitSoundSlider != null) hitSoundSlider.value = preferences.hitSoundVolume;
    }

    public void Close()
    {
        CancelBinding();
        Save();
        window?.SetActive(false);
    }

    public void BeginBinding(int slot)
    {
        if ((uint)slot >= KeyBindings.SlotCount) return;
        bindingSlot = slot;
        bindingSince = Time.frameCount;
        waiting?.SetActive(true);
        Show("press a key for " + KeyNames.Slot(slot) + " (Esc cancels)");
    }

    public void CancelBinding()
    {
        if (bindingSlot < 0) return;
        bindingSlot = -1;
        waitEnded = Time.frameCount;
        Show(Ready);
    }

    /// <summary>Binds the awaited slot to <paramref name="key"/>, or says why not; the wait ends either way.</summary>
    public void Bind(Key key)
    {
        if (bindingSlot < 0) return;
        var slot = bindingSlot;
        bindingSlot = -1;
        waitEnded = Time.frameCount;
        var refusal = Refusal(preferences, slot, key);
        if (refusal == null && KeyBindings.TryBind(preferences, slot, key))
        {
            Save();
            Show(KeyNames.Of(key) + " is now " + KeyNames.Slot(slot));
        }
        else Show(refusal ?? KeyNames.Of(key) + " cannot be bound");
    }

    /// <summary>Why <paramref name="key"/> cannot go to <paramref name="slot"/>; null when it can.</summary>
    public static string? Refusal(Preferences p, int slot, Key key)
    {
        if (key == Key.F11) return "F11 is kept for fullscreen";
        var slots = KeyBindings.Slots(p);
        var holder = Array.IndexOf(slots, key);
        return holder >= 0 && holder != slot ? KeyNames.Of(key) + " is " + KeyNames.Slot(holder) + " already" : null;
    }

    public void ResetKeys()
    {
        CancelBinding();
        KeyBindings.Reset(preferences);
        Save();
        Show("keys reset to A S D F J K L ;");
    }

    public void SetHoldRelease(bool on)
    {
        preferences.keyboardHoldRelease = on;
        Save();
    }

    public void SetHitErrorMeter(bool on)
    {
        preferences.hitErrorMeter = on;
        Save();
    }

    // A drag moves the volume many times: it is written when the page closes or goes away.
    public void SetHitSoundVolume(float volume)
    {
        var v = Math.Clamp(volume, 0f, 1f);
        volumeUnsaved |= v != preferences.hitSoundVolume;
        preferences.hitSoundVolume = v;
    }

    protected override void OnDisable()
    {
        if (volumeUnsaved) Save();
    }

    protected override void OnDestroy() => OnDisable();

    public void StepHitSoundVolume(float step)
    {
        var v = MathF.Round(Math.Clamp(preferences.hitSoundVolume + step, 0f, 1f) * 100f) / 100f;
        preferences.hitSoundVolume = v;
        if (hitSoundSlider != null) hitSoundSlider.value = v;
        Save();
    }

    protected override void Update()
    {
        if (bindingSlot < 0 && Time.frameCount > waitEnded) waiting?.SetActive(false);
        // The frame that started the wait may hold the Enter that pressed the button: keys count from the next.
        if (bindingSlot < 0 || Time.frameCount <= bindingSince) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            CancelBinding();
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            Bind(key);
            return;
        }
    }

    private void Refresh()
    {
        var slots = KeyBindings.Slots(preferences);
        for (var i = 0; i < slotCaptions.Length && i < slots.Length; i++)
            if (slotCaptions[i] is { } caption) caption.text = i == bindingSlot ? "?" : KeyNames.Of(slots[i]);
        holdReleaseOnGray?.SetActive(!preferences.keyboardHoldRelease);
        holdReleaseOffGray?.SetActive(preferences.keyboardHoldRelease);
        meterOnGray?.SetActive(!preferences.hitErrorMeter);
        meterOffGray?.SetActive(preferences.hitErrorMeter);
    }

    private void Save()
    {
        volumeUnsaved = false;
        Refresh();
        if (!PreferencesFile.Save(Folder, preferences)) Show("preferences could not be written");
    }

    private void Show(string text)
    {
        if (message != null) message.text = text;
        Refresh();
    }
}

namespace Pulsovar.Game.Data;

/// <summary>
/// The player's settings and record. The settings file holds every field but <see cref="pass"/>, under
/// the field names, in this order; the password lives in the credential store.
/// </summary>
public sealed class SaveData
{
    public string userId = "";
    public string pass = "";
    public string playerName = "VelquistFanBoy";
    public float volumeMusic = 1.0f;
    public float volumeSE = 1.0f;
    public float volumeVoice = 1.0f;
    public float highSpeed = 1.0f;
    public float timingOffset;
    public bool effectOn = true;
    public bool firstUse = true;
    public int voicePack;
    public int point;
    public int glimtidePlayCount;
}

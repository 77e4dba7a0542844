using Pulsovar.Engine;
using Pulsovar.Engine.Animation;
using Pulsovar.Engine.Audio;

namespace Pulsovar.Game.Screens;

/// <summary>The tutorial's panels, shown by a timeline that follows the tutorial music exactly (and stands still with it).</summary>
public sealed class TutorialSystem : Component
{
    public AudioSource? audioSource;
    public GameObject? canvas;
    public GameObject? tutorial1;
    public GameObject? tutorial2;
    public GameObject? tutorial3;
    public GameObject? tutorial4;
    public GameObject? tutorial5;
    public TimelinePlayer? director;

    protected override void Start() => tutorial1?.SetActive(true);

    protected override void Update()
    {
        if (director != null && audioSource != null) director.time = audioSource.time;
    }
}

using Pulsovar.Engine;
using Pulsovar.Engine.Video;
using Pulsovar.Game.Videos;

namespace Pulsovar.Game.Screens;

/// <summary>Keeps a still cover over a screen that opens until its exit video has produced its first frames.</summary>
public sealed class TransitonController : Component
{
    public VideoPlayer? videoOut;
    public GameObject? backImage;

    protected override void Update()
    {
        if (videoOut != null && videoOut.frame >= VideoStyle.CoverImageFrame && videoOut.isPlaying) EnableBackImage();
    }

    public void EnableBackImage() => backImage?.SetActive(false);
}

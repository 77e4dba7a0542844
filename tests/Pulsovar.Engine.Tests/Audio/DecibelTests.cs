/*
 * Pins down the conversion from a linear volume to decibels and the way the mixer stores such
 * levels and turns them into gains. A volume goes through Decibels.FromVolume, is set on a named
 * mixer parameter with SetFloat, and shows up as the EffectiveGain of the group that the parameter
 * drives. The mixer keeps levels between -80 and 20 dB.
 */
using Pulsovar.Engine.Audio;

namespace Pulsovar.Engine.Tests.Audio;

public class DecibelTests
{
    /// <summary>
    /// The rule is 20 * log10(volume), so 0.5 gives -6.0206. Zero has no logarithm and is given
    /// -80, yet 0.00001 still gives -100: the conversion itself does not stop at -80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.01f, -40f)]
    [InlineData(0.00001f, -100f)]
    public void VolumeToLevel(float volume, float decibels) =>
        Assert.Equal(decibels, Decibels.FromVolume(volume), 3);

    [Theory]
    [InlineData("BGMVol")]
    [InlineData("SEVol")]
    [InlineData("VoiceVol")]
    public void NamedParametersHoldTheLevelsOfTheRule(string parameter)
    {
        var mixer = AudioMixer.CreateDefault();
        foreach (var (volume, expected) in new[] { (0f, -80f), (1f, 0f), (0.5f, -6.0206f) })
        {
            Assert.True(mixer.SetFloat(parameter, Decibels.FromVolume(volume)));
            Assert.True(mixer.GetFloat(parameter, out var level));
            Assert.Equal(expected, level, 3);
        }
    }

    [Fact]
    public void EachParameterDrivesItsOwnGroup()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("BGMVol", -80f);
        mixer.SetFloat("SEVol", -6.0206f);
        // Exactly zero: -80 dB counts as silence, not as the gain of 0.0001 the formula would
        // give.
        Assert.Equal(0f, mixer.FindGroup("BGM")!.EffectiveGain);
        // 10^(-6.0206 / 20) is 0.5.
        Assert.Equal(0.5f, mixer.FindGroup("SE")!.EffectiveGain, 4);
        Assert.Equal(1f, mixer.FindGroup("Voice")!.EffectiveGain);
        Assert.Equal("Master/BGM", Assert.Single(mixer.FindMatchingGroups("BGM")).Path);
    }

    [Theory]
    [InlineData(float.NaN, -80f)]
    [InlineData(-200f, -80f)]
    [InlineData(float.NegativeInfinity, -80f)]
    [InlineData(60f, 20f)]
    public void LevelsOutsideTheRangeAreKeptInIt(float set, float stored)
    {
        // A negative volume turned into decibels gives NaN; it must silence the group, not poison the mix.
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("VoiceVol", set);
        mixer.GetFloat("VoiceVol", out var level);
        Assert.Equal(stored, level);
        Assert.True(float.IsFinite(mixer.FindGroup("Voice")!.EffectiveGain));
    }

    [Fact]
    public void UnknownParameterIsRefused()
    {
        var mixer = AudioMixer.CreateDefault();
        // Parameter names are case-sensitive, so this is not BGMVol.
        Assert.False(mixer.SetFloat("bgmvol", 0f));
        Assert.False(mixer.GetFloat("MusicVol", out _));
    }
}

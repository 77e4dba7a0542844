/*
 * Turns a table of lines into one asset per speaker and line, each with a deferred call that makes
 * its audio. All only enumerates names and descriptions; the external speech tool runs when an
 * asset's callback is invoked. Speak then reads the tool's WAV output, brings it to the
 * synthesiser's sample rate, pads it with silence and encodes it with the speaker's room setting.
 */
using Pulsovar.ContentTool.Art;
using Pulsovar.ContentTool.Output;
using Pulsovar.ContentTool.Sfx;
using Pulsovar.ContentTool.Synth;

namespace Pulsovar.ContentTool.Voice;

/// <summary>
/// Spoken lines of both voice packs. Pack 0 (Ilvara, mascot Zelk) is a quick, bright voice; pack 1
/// (Pembrix, mascot Trumo) a slow, low one. Result lines are numbered as the result screen picks
/// its comment: 0 below 700,000, 1 from 700,000, 2 from 800,000, 3 new best, 4 ranked in.
/// </summary>
public static class VoiceLines
{
    public sealed record Speaker(int Pack, string Name, string Voice, int WordsPerMinute, int Pitch, double Room);

    public static readonly Speaker[] Speakers =
    [
        new(0, "Ilvara", "en+f3", 175, 72, 0.2),
        new(1, "Pembrix", "en+m3", 135, 30, 0.3),
    ];

    /// <summary>
    /// Text holds one wording per pack and is indexed by Speaker.Pack, so a further pack needs an
    /// entry in every row. Line becomes the last part of the resource name, as in Voice/0/Ready.
    /// </summary>
    public static readonly (string Line, string Purpose, string[] Text)[] Lines =
    [
        ("Ready", "ready line before the song starts", ["Are you ready?", "Are you ready?"]),
        ("Select", "song select line, when the screen opens", ["Choose your song!", "Pick a song."]),
        ("Result0", "result comment: score below 700,000", ["Don't give up! Try again!", "Keep going. You can do it."]),
        ("Result1", "result comment: score from 700,000", ["Yes! Nice play!", "Well played."]),
        ("Result2", "result comment: score from 800,000", ["Amazing!", "Incredible!"]),
        ("Result3", "result comment: new best score", ["New high score!", "A new high score."]),
        ("Result4", "result comment: ranked in the online ranking", ["You made the ranking!", "You are in the ranking."]),
        ("VoiceTest", "voice test of the options window", ["Hi! I will be your voice.", "Hello. I will be your voice."]),
    ];

    public static IEnumerable<Asset> All()
    {
        foreach (var speaker in Speakers)
        {
            foreach (var (line, purpose, text) in Lines)
            {
                string resource = $"Voice/{speaker.Pack}/{line}";
                string spoken = text[speaker.Pack];
                yield return new Asset(resource, ".ogg", $"voice pack {speaker.Pack} ({speaker.Name}): {purpose}, \"{spoken}\"",
                    () => Speak(resource, speaker, spoken));
            }
        }
    }

    private static byte[] Speak(string resource, Speaker speaker, string text)
    {
        var (samples, rate) = WavWriter.ReadMono16(ExternalTools.Speak(speaker.Voice, speaker.WordsPerMinute, speaker.Pitch, text));
        var voice = Resample(samples, rate, Dsp.SampleRate);
        int lead = (int)(0.05 * Dsp.SampleRate), tail = (int)(0.35 * Dsp.SampleRate);
        // A new array is zeroed, so the parts not copied into are silence: 50 ms before the voice
        // and 350 ms after it.
        var padded = new float[lead + voice.Length + tail];
        Array.Copy(voice, 0, padded, lead, voice.Length);
        return ShortSound.Encode(resource, padded, speaker.Room, 0.7, 0.3);
    }

    /// <summary>
    /// Converts by linear interpolation; equal rates hand back the input array itself, not a copy.
    /// </summary>
    private static float[] Resample(float[] input, int fromRate, int toRate)
    {
        if (fromRate == toRate) return input;
        // Widened to long because the product can exceed int: 100,000 samples times 44,100 is
        // already 4.41 billion.
        int length = (int)((long)input.Length * toRate / fromRate);
        var output = new float[length];
        double ratio = fromRate / (double)toRate;
        for (int i = 0; i < length; i++)
        {
            double position = i * ratio;
            int whole = (int)position;
            double fraction = position - whole;
            // The clamps repeat the last sample at the end: doubling the rate of 100 samples puts
            // output 199 at position 99.5, whose right neighbour would be index 100.
            float a = input[Math.Min(whole, input.Length - 1)], b = input[Math.Min(whole + 1, input.Length - 1)];
            output[i] = (float)(a + (b - a) * fraction);
        }
        return output;
    }
}

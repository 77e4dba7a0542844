/*
 * Applies four effects to whole float buffers. Reverb, Echo and Widener read one mono input and
 * add their result into the caller's left and right buffers, so they can be layered on one mix;
 * Limiter rewrites both channels in place and so belongs after them. Filter and delay state lives
 * in locals, so each call starts from silence and nothing carries over between calls. The loops
 * end with the input, so a tail rings out only over silence left at the input's end.
 */
namespace Pulsovar.ContentTool.Synth;

/// <summary>Freeverb-style room: parallel damped combs then serial all-passes, per channel.</summary>
public static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    public static void Process(float[] input, float[] outLeft, float[] outRight, double roomSize, double damping, double level)
    {
        ProcessChannel(input, outLeft, roomSize, damping, level, 0);
        // The right channel's buffers are 23 samples longer, so its echoes fall at other moments
        // than the left's.
        ProcessChannel(input, outRight, roomSize, damping, level, StereoSpread);
    }

    private static void ProcessChannel(float[] input, float[] output, double roomSize, double damping, double level, int spread)
    {
        // Must stay below 1 for the combs to die away: roomSize 0 gives 0.7 and roomSize 1 gives
        // 0.98.
        double feedback = 0.7 + 0.28 * roomSize;
        var combs = CombLengths.Select(l => new float[l + spread]).ToArray();
        var combIndex = new int[combs.Length];
        var combFilter = new double[combs.Length];
        var allPasses = AllPassLengths.Select(l => new float[l + spread]).ToArray();
        var allPassIndex = new int[allPasses.Length];
        for (int i = 0; i < input.Length; i++)
        {
            double x = input[i] * 0.015;
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buffer = combs[c];
                double delayed = buffer[combIndex[c]];
                // A one-pole low-pass in the loop makes highs fade faster than lows. Damping 0
                // feeds the delayed sample back unchanged; damping 1 holds the filter at zero,
                // leaving no feedback.
                combFilter[c] = delayed * (1 - damping) + combFilter[c] * damping;
                buffer[combIndex[c]] = (float)(x + combFilter[c] * feedback);
                if (++combIndex[c] == buffer.Length) combIndex[c] = 0;
                sum += delayed;
            }
            for (int a = 0; a < allPasses.Length; a++)
            {
                var buffer = allPasses[a];
                double delayed = buffer[allPassIndex[a]];
                buffer[allPassIndex[a]] = (float)(sum + delayed * 0.5);
                sum = delayed - sum;
                if (++allPassIndex[a] == buffer.Length) allPassIndex[a] = 0;
            }
            output[i] += (float)(sum * level);
        }
    }
}

public static class Echo
{
    /// <summary>Ping-pong delay with a darkening feedback path; the first repeat lands on the left.</summary>
    public static void PingPong(float[] input, float[] outLeft, float[] outRight, double delaySeconds, double feedback, double level)
    {
        int delay = Math.Max(1, (int)Math.Round(delaySeconds * Dsp.SampleRate));
        var bufferLeft = new float[delay];
        var bufferRight = new float[delay];
        var damp = new OnePoleLowpass(3500);
        int index = 0;
        for (int i = 0; i < input.Length; i++)
        {
            // Both sides are read before either is written. Before level is applied, an impulse at
            // sample 0 with delay D comes out on the left at D with gain 1, on the right at 2D
            // with gain feedback, and on the left again at 3D, low-passed and scaled by feedback
            // squared.
            double fromLeft = bufferLeft[index];
            double fromRight = bufferRight[index];
            bufferLeft[index] = (float)(input[i] + damp.Process(fromRight) * feedback);
            bufferRight[index] = (float)(fromLeft * feedback);
            if (++index == delay) index = 0;
            outLeft[i] += (float)(fromLeft * level);
            outRight[i] += (float)(fromRight * level);
        }
    }
}

public static class Widener
{
    /// <summary>Two slowly moving short delays, one per side: a chorus that spreads pads across the stereo field.</summary>
    public static void Chorus(float[] mono, float[] left, float[] right, double panGainLeft, double panGainRight, double depth)
    {
        const double baseLeft = 0.0071, baseRight = 0.0093, sweep = 0.0018;
        int maxDelay = (int)((baseRight + sweep) * Dsp.SampleRate) + 2;
        for (int i = 0; i < mono.Length; i++)
        {
            double t = i * Dsp.Dt;
            double dl = (baseLeft + sweep * Math.Sin(2 * Math.PI * 0.31 * t)) * Dsp.SampleRate;
            double dr = (baseRight + sweep * Math.Cos(2 * Math.PI * 0.23 * t)) * Dsp.SampleRate;
            // The wet signal starts once i reaches the longest delay, which keeps the read
            // position from going negative. The shortest delay, 5.3 ms, keeps the second
            // interpolation sample from passing i.
            double wetLeft = i >= maxDelay ? Interpolate(mono, i - dl) : 0;
            double wetRight = i >= maxDelay ? Interpolate(mono, i - dr) : 0;
            left[i] += (float)((mono[i] + depth * wetLeft) * panGainLeft);
            right[i] += (float)((mono[i] + depth * wetRight) * panGainRight);
        }
    }

    private static double Interpolate(float[] buffer, double position)
    {
        int whole = (int)Math.Floor(position);
        double fraction = position - whole;
        return buffer[whole] * (1 - fraction) + buffer[whole + 1] * fraction;
    }
}

public static class Limiter
{
    /// <summary>
    /// Look-ahead brickwall limiter. The gain is the running minimum of the needed gain over the
    /// look-ahead window, box-smoothed over the same window, so every peak is already turned down
    /// when it arrives; a slow release then recovers.
    /// </summary>
    public static void Apply(float[] left, float[] right, double ceiling, double lookaheadSeconds = 0.005, double releaseSeconds = 0.12)
    {
        int n = left.Length;
        int window = Math.Max(1, (int)(lookaheadSeconds * Dsp.SampleRate));
        var needed = new float[n];
        for (int i = 0; i < n; i++)
        {
            // One gain, taken from the louder channel, serves both sides, so limiting does not
            // shift the stereo balance.
            double peak = Math.Max(Math.Abs(left[i]), Math.Abs(right[i]));
            needed[i] = peak > ceiling ? (float)(ceiling / peak) : 1f;
        }
        var forwardMin = SlidingMinimumForward(needed, window);
        double releaseStep = 1.0 - Math.Exp(-1.0 / (releaseSeconds * Dsp.SampleRate));
        double boxSum = 0;
        double gain = 1;
        for (int i = 0; i < n; i++)
        {
            boxSum += forwardMin[i];
            // Keeps the last window entries in the sum. Each of them looks ahead far enough to
            // include needed[i], so their full average cannot exceed the gain that sample i needs.
            if (i >= window) boxSum -= forwardMin[i - window];
            int count = Math.Min(i + 1, window);
            // Before a full window exists, pad the average with unity gain that the signal never needed.
            double smoothed = (boxSum + (window - count)) / window;
            double recovering = gain + (1 - gain) * releaseStep;
            // Falls at once with the smoothed gain but rises no faster than the release: after
            // releaseSeconds about 37% of the reduction remains.
            gain = Math.Min(smoothed, recovering);
            left[i] = (float)Math.Clamp(left[i] * gain, -ceiling, ceiling);
            right[i] = (float)Math.Clamp(right[i] * gain, -ceiling, ceiling);
        }
    }

    /// <summary>
    /// Returns for each i the minimum of values[i] to values[i + window], cut short at the array's
    /// end. Walking backwards, the queue holds indices whose values grow from head to tail, so the
    /// head is the minimum and the whole pass is linear. With window 1, the values 1, 0.5, 0.8 give
    /// 0.5, 0.5, 0.8.
    /// </summary>
    private static float[] SlidingMinimumForward(float[] values, int window)
    {
        int n = values.Length;
        var result = new float[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            while (tail > head && values[queue[tail - 1]] >= values[i]) tail--;
            queue[tail++] = i;
            while (queue[head] > i + window) head++;
            result[i] = values[queue[head]];
        }
        return result;
    }
}

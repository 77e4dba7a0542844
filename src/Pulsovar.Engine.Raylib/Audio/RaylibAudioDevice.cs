using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pulsovar.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Pulsovar.Engine.Raylib.Audio;

/// <summary>
/// Sound output through one raylib audio stream (48 kHz, stereo, 32-bit float). Raylib's mixing thread
/// asks for blocks through the stream callback; each block is mixed by the engine on that thread.
/// Only the stream is used: raylib's music calls cannot freeze time and report positions in coarse steps.
///
/// The heard position: every callback tells how many frames had been handed over by then; those
/// reports, averaged by a <see cref="PlayheadEstimator"/>, give the frames handed over at any moment, and the
/// frames still queued between the callback and the listener are taken off as the output latency.
///
/// Without a sound server raylib's device does not start; the engine then runs silently on the clock.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Callbacks closer together than this are one burst of the same device period.</summary>
    private const double BurstSeconds = 0.001;

    /// <summary>
    /// Device periods queued between the callback and the listener. A device asks for the next block when
    /// what it still holds runs low, so at a callback a little less than one period is left to play: 0.85
    /// periods as heard on a PulseAudio sink, measured by bench/heard-timing.sh (two periods, assumed
    /// before, put the music clock about 20 ms behind the sound).
    /// </summary>
    private const double QueuedPeriods = 0.85;

    /// <summary>A starting device asks for several periods at once to fill its buffers; those callbacks say nothing about the rate.</summary>
    private const double StartBurstSeconds = 0.5;

    private static RaylibAudioDevice? feeding;

    // Opening and closing the device talk to the sound server, and a server that has stopped answering
    // would hold the game there for ever: both run on a worker and are waited for this long at most.
    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    // An open or a close of raylib's one device that outlived its wait; until it ends no device is opened.
    private static Task? busy;

    private readonly PlayheadEstimator estimator = new(AudioEngine.SampleRate);
    private readonly object periodGate = new();
    private AudioEngine? engine;
    private Raylib_cs.AudioStream stream;
    private bool deviceOpen;
    private volatile bool live;
    private double lastCallback = double.NegativeInfinity;
    private double firstCallback = double.NaN;
    private double burstFrames;
    private double periodFrames;
    private double silentClock = double.NaN;
    private double silentPending;
    private bool callbackFailureLogged;

    public bool UsesWallClock => true;
    public bool ReportsPlayhead => live;

    /// <summary>True while sound really goes out.</summary>
    public bool IsLive => live;

    /// <summary>The device's current latency estimate in seconds (queued periods).</summary>
    public double LatencySeconds
    {
        get { lock (periodGate) return periodFrames * QueuedPeriods / AudioEngine.SampleRate; }
    }

    public void Start(AudioEngine owner)
    {
        engine = owner;
        if (busy is { IsCompleted: false })
        {
            Log.Write("audio: the sound server still holds the last output device, running silent");
            return;
        }
        try
        {
            AlsaErrorSilencer.Install();
            var opening = Task.Run(() =>
            {
                RL.InitAudioDevice();
                return (bool)RL.IsAudioDeviceReady();
            });
            if (!opening.Wait(OpenTimeout))
            {
                // A device that opens after all is closed again: nothing plays into it.
                busy = opening.ContinueWith(t =>
                {
                    if (t is { IsCompletedSuccessfully: true, Result: true }) RL.CloseAudioDevice();
                }, TaskScheduler.Default);
                Log.Write("audio: the sound server did not answer within " + OpenTimeout.TotalSeconds + " s, running silent");
                return;
            }
            deviceOpen = opening.GetAwaiter().GetResult();
            if (!deviceOpen)
            {
                Log.Write("audio: no output device, running silent");
                return;
            }
            stream = RL.LoadAudioStream(AudioEngine.SampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(stream))
            {
                Log.Write("audio: the output stream could not be opened, running silent");
                return;
            }
            feeding = this;
            RL.SetAudioStreamCallback(stream, &OnAudio);
            RL.PlayAudioStream(stream);
            live = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Write("audio: no output device, running silent (" + e.Message + ")");
        }
    }

    public void Tick(double frameDeltaSeconds)
    {
        if (live || engine == null) return;
        // Silent: playback advances with real time, as it would if it were heard.
        var now = engine.Now;
        if (double.IsNaN(silentClock)) silentClock = now;
        silentPending += (now - silentClock) * AudioEngine.SampleRate;
        silentClock = now;
        var frames = (int)Math.Floor(silentPending);
        if (frames <= 0) return;
        silentPending -= frames;
        engine.Advance(frames);
    }

    public bool TryGetPlayhead(double now, out double frames)
    {
        frames = 0;
        if (!live || engine == null || !estimator.TryGetFrames(now, out var handedOver)) return false;
        double queued;
        lock (periodGate) queued = periodFrames * QueuedPeriods;
        frames = Math.Min(handedOver - queued, engine.FramesRendered);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAudio(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var device = feeding;
        if (device?.engine is not { } engine)
        {
            output.Clear();
            return;
        }
        try
        {
            device.NotePeriod(engine.Now, frames, engine.FramesRendered);
            engine.Render(output);
        }
        catch (Exception e)
        {
            // Nothing may escape into raylib's thread.
            output.Clear();
            if (device.callbackFailureLogged) return;
            device.callbackFailureLogged = true;
            Log.Write("audio: output callback failed: " + e.Message);
        }
    }

    private void NotePeriod(double now, uint frames, long handedOver)
    {
        lock (periodGate)
        {
            if (double.IsNaN(firstCallback)) firstCallback = now;
            if (now - lastCallback > BurstSeconds)
            {
                if (burstFrames > 0) periodFrames = periodFrames == 0 ? burstFrames : periodFrames + 0.05 * (burstFrames - periodFrames);
                burstFrames = 0;
                if (now - firstCallback >= StartBurstSeconds) estimator.Report(now, handedOver);
            }
            burstFrames += frames;
            lastCallback = now;
        }
    }

    /// <summary>
    /// Stops the sound. The callback is cut off from the engine first and the device closed before the stream
    /// is let go: raylib's mixing thread runs until the device has stopped, and raylib frees a stream's
    /// converter without waiting for a mix in progress.
    /// </summary>
    public void Dispose()
    {
        if (feeding == this) feeding = null;
        live = false;
        var streamLoaded = RL.IsAudioStreamValid(stream);
        if (streamLoaded) RL.StopAudioStream(stream);
        if (deviceOpen)
        {
            var closing = Task.Run(RL.CloseAudioDevice);
            if (!closing.Wait(CloseTimeout))
            {
                busy = closing;
                Log.Write("audio: the sound server did not let the output device go within " + CloseTimeout.TotalSeconds + " s; it is left to the end of the process");
            }
        }
        deviceOpen = false;
        // With the device closed raylib's own lock is gone too, and unloading the stream would take it, so
        // the stream's few kilobytes are left to the end of the process (a stopped stream is never mixed again).
        stream = default;
        engine = null;
    }
}

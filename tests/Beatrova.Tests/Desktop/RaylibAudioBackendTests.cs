/*
 * Tests the raylib audio backend both with its device kept closed and with a real one where the
 * machine has it. The silent tests drive voices by a clock they control, first a plain field and
 * then the engine's unscaled time, so positions can be compared exactly. The last test opens the
 * device and branches on whether that worked: a real stream runs on wall time and is checked
 * against ranges, the fallback against exact values.
 */
using Beatrova.Desktop.Audio;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Desktop;

public sealed class RaylibAudioBackendTests
{
    /// <summary>
    /// Seconds, read by the backend through a closure. The device test leaves it at 0, so there a
    /// silent voice stays exactly where it is put.
    /// </summary>
    private double _now;

    [Fact]
    public void Without_a_device_voices_are_silent_but_keep_time_and_end_like_streams()
    {
        using var backend = new RaylibAudioBackend(() => _now, new DebugLog(), openDevice: false);
        Assert.False(backend.IsDeviceAvailable);

        var voice = backend.CreateVoice(AudioClip.Silent("two seconds", 2f));
        voice.Play();
        _now = 0.5;
        backend.Update();
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.5, voice.Position, 6);

        voice.Pause();
        _now = 1.5;
        Assert.Equal(0.5, voice.Position, 6);
        // Playback goes on from clock 1.5, and the seek sets 1.25 at that same moment. A quarter
        // of a second later the position is 1.25 + 0.25 = 1.5; the second spent paused is not
        // counted.
        voice.Resume();
        voice.Position = 1.25;
        _now = 1.75;
        Assert.Equal(1.5, voice.Position, 6);

        // Runs out: not playing and back at 0.
        _now = 3;
        // From 1.5 at clock 1.75 the voice would stand at 2.75 by now, past its two seconds.
        backend.Update();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Position);
        voice.Dispose();
    }

    [Fact]
    public void The_engine_drives_silent_voices_on_its_unscaled_clock()
    {
        // The backend has to exist before the host that creates the engine, so the clock closure
        // reads this variable late and gives 0 until it is set.
        Engine? engine = null;
        using var host = new TestHost(1f / 50f, o => o with
        {
            Audio = new RaylibAudioBackend(() => engine?.Clock.UnscaledTime ?? 0, new DebugLog(), openDevice: false),
        });
        engine = host.Engine;
        var voice = engine.Audio.CreateVoice(AudioClip.Silent("song", 10f));
        voice.Play();
        // 50 steps of 1/50 s make one second; the 25 further down add half a second more.
        host.Step(50);
        Assert.Equal(1.0, voice.Position, 3);

        // Paused game time does not stop the song clock: it follows unscaled time.
        engine.Clock.TimeScale = 0;
        host.Step(25);
        Assert.Equal(1.5, voice.Position, 3);
    }

    [Fact]
    public void Opening_the_device_either_streams_or_falls_back_without_touching_it()
    {
        // On a machine without a sound card this is the silent path; with one, a real stream.
        var log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        using var backend = new RaylibAudioBackend(() => _now, debugLog);
        // 44100 mono samples at 44100 Hz last exactly one second, which the ranges below rely on.
        var voice = backend.CreateVoice(AudioClip.FromFloats("tone", 44100, 1, Enumerable.Range(0, 44100).Select(i => MathF.Sin(i * 0.06f) * 0.1f).ToArray()));
        voice.Loop = false;
        voice.Play();
        backend.Update();
        Assert.True(voice.IsPlaying);
        if (backend.IsDeviceAvailable)
        {
            Assert.Equal(1, backend.PlayingStreamCount);
            voice.Position = 0.5;
            Assert.InRange(voice.Position, 0.49, 0.52);

            // The clip plays to its very end before it stops (raylib alone cuts the last half second).
            voice.Position = 0;
            var started = Environment.TickCount64;
            var last = 0.0;
            // The position is back at 0 once the voice stops, so the furthest one seen is kept on
            // the way. The limit of 3000 ms keeps a voice that never ends from hanging the test.
            while (voice.IsPlaying && Environment.TickCount64 - started < 3000)
            {
                last = Math.Max(last, voice.Position);
                Thread.Sleep(10);
                backend.Update();
            }

            Assert.False(voice.IsPlaying);
            Assert.Equal(0, voice.Position);
            Assert.InRange(last, 0.95, 1.0);
            Assert.InRange(Environment.TickCount64 - started, 950, 1500);

            // Looping goes round without stopping.
            voice.Loop = true;
            voice.Play();
            started = Environment.TickCount64;
            // 1300 ms into a clip of one second is one full round and about 0.3 s of the next,
            // hence the range around 0.3.
            while (Environment.TickCount64 - started < 1300)
            {
                Thread.Sleep(10);
                backend.Update();
            }

            Assert.True(voice.IsPlaying);
            Assert.InRange(voice.Position, 0.15, 0.45);
        }
        else
        {
            Assert.Contains(log.Lines, l => l.StartsWith("No audio device", StringComparison.Ordinal));
            Assert.Equal(0, backend.PlayingStreamCount);
            voice.Position = 0.5; // would crash the process if it reached raylib without a device
            Assert.Equal(0.5, voice.Position, 6);
        }

        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.Position);
        voice.Dispose();
    }
}

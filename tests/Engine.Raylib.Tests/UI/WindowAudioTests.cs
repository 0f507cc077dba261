/*
 * Plays a generated 0.1 second clip inside a hidden window run and checks that it starts and later
 * stops. Driver hands the frame number to a callback on each update, which starts the source on
 * frame 1 and records IsPlaying. The assertions run after WindowHost.Run has returned, on the
 * states gathered meanwhile.
 */
using System.Buffers.Binary;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Audio;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>Sounds in a hidden window: on the sound device when one opens, else silently; either way they end.</summary>
public class WindowAudioTests(ITestOutputHelper output) : HostTest
{
    [Fact]
    public void A_short_sound_played_in_a_window_ends_whether_or_not_a_device_opened()
    {
        Needs.Display();
        AudioSource source = new SceneObject("speaker").AddComponent<AudioSource>();
        // 800 samples at 8000 per second last 0.1 seconds. The 40 frames of the run must outlast
        // that for the final state to be false.
        source.Clip = new AudioClip("beep", AudioFormat.Wav, 1, 8000, 800, Wav(8000, 800));
        var states = new List<bool>();
        bool? audible = null;
        new SceneObject("driver").AddComponent<Driver>().OnFrame = frame =>
        {
            if (frame == 1)
            {
                // Read during the run, because afterwards the backend is the null one again, as
                // the last assertion checks. The answer changes just the output line, not what is
                // expected.
                audible = AudioDevice.IsAudible;
                source.Play();
            }
            states.Add(source.IsPlaying);
        };

        int code = WindowHost.Run(World, new HostOptions { Hidden = true, WindowSize = new(Screen.DefaultWidth, Screen.DefaultHeight), Frames = 40 }, DesktopHost.ClearColor, TextWriter.Null);

        output.WriteLine(audible == true ? "played on the sound device" : "no sound device: played silently");
        Assert.Equal(ExitCodes.Success, code);
        // The first recorded state is taken right after Play, so this also needs the first update
        // to see frame number 1.
        Assert.True(states[0]);
        Assert.False(states[^1]);
        Assert.Same(NullAudioBackend.Instance, AudioDevice.Backend);
    }

    /// <summary>A PCM WAV file of 16-bit mono silence.</summary>
    private static byte[] Wav(int rate, int samples)
    {
        // The 44-byte header is followed by two bytes per sample; a new array is zeroed, which is
        // silence. For 800 samples the file has 1644 bytes, the RIFF size is 1636 (without its
        // first 8 bytes) and the data size 1600.
        var file = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), samples * 2);
        return file;
    }

    private sealed class Driver : Behaviour
    {
        public Action<long> OnFrame { get; set; } = static _ => { };

        protected override void Update() => OnFrame(World.Time.FrameCount);
    }
}

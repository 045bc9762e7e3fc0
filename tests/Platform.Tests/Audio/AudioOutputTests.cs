using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void Without_a_device_sources_still_advance_with_the_frame_clock()
    {
        using var player = HeadlessPlayer.Start(0.02f);
        Assert.IsType<NullAudioOutput>(AudioEngine.Output);
        var so = new SceneObject("s");
        var s = so.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create("quiet", 48000 / 4, 1, 48000);
        s.Play();

        player.RunFrames(5);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.08f, 0.11f);
        player.RunFrames(10);
        Assert.False(s.IsPlaying);
        Assert.InRange(AudioEngine.MixedSeconds, 0.28, 0.31);
    }

    [Fact]
    public void Wav_file_output_writes_a_whole_file_when_closed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            using var player = HeadlessPlayer.Start(0.02f);
            AudioEngine.Open(new WavFileAudioOutput(path, 22050));
            var so = new SceneObject("s");
            var s = so.AddComponent<AudioSource>();
            s.Clip = AudioClip.FromSamples("dc", Enumerable.Repeat(0.25f, 22050).ToArray(), 1, 22050);
            s.Play();
            player.RunFrames(10);
            Assert.False(File.Exists(path));

            AudioEngine.Close();
            var clip = AudioClip.FromWav("out", File.ReadAllBytes(path));
            Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
            Assert.Equal(8 * AudioEngine.BlockFrames, clip.Samples); // 0.2 s in whole blocks
            var samples = new float[clip.Samples * 2];
            clip.GetData(samples);
            Assert.InRange(samples[^1], 0.249f, 0.251f);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

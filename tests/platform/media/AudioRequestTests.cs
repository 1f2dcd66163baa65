/*
 * Runs AudioRequest against real files and checks the clip or the error it ends with. Write puts
 * bytes under the test's own folder; Load sends a request for an address and runs frames until it
 * is done. xUnit builds a new instance per case, so folder and world are not shared between cases,
 * and Dispose removes both. The frame test sends its request itself, because it has to look at it
 * before a frame has run.
 */
using CityDrive.Testing;

namespace CityDrive.Platform.Tests.Media;

public sealed class AudioRequestTests : IDisposable
{
    private readonly string _folder = MediaFixtures.NewFolder();
    private readonly TestWorld _t = new(withStore: false);

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void DecodesMp3IntoInterleavedSixteenBitSamples()
    {
        string path = Write("tone.mp3", MediaFixtures.ToneMp3);

        AudioRequest request = Load("file://" + path);

        Assert.Equal((RequestResult.Success, ""), (request.Result, request.Error));
        AudioClip clip = request.Clip!;
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Length, 0.45f, 0.6f);
        // 440 Hz on the left, 660 Hz on the right: count rising zero crossings of each channel over the middle of the clip.
        int frames = clip.Samples.Length / 2;
        // With a clip of 0.45 to 0.6 s this window lasts 0.225 to 0.3 s, so one crossing more or
        // less moves the computed frequency by about 3 to 4 Hz, well inside the ranges below.
        // Those ranges do not overlap, so swapped channels fail.
        int from = frames / 4, to = frames * 3 / 4;
        float seconds = (to - from) / 44100f;
        Assert.InRange(RisingCrossings(clip.Samples, 0, from, to) / seconds, 420f, 460f);
        Assert.InRange(RisingCrossings(clip.Samples, 1, from, to) / seconds, 635f, 685f);
    }

    [Theory]
    [InlineData("with spaces and # in it")]
    [InlineData("música")]
    public void AFileAddressMayCarryThePathAsItIsOrEscaped(string folderName)
    {
        string path = Write(Path.Combine(folderName, "tone.mp3"), MediaFixtures.ToneMp3);

        Assert.Equal(RequestResult.Success, Load("file://" + path).Result);
        // Uri escapes the space as %20, the # as %23 and ú as %C3%BA, so this form must be
        // unescaped, while in the raw form above the # must not be cut off as a fragment.
        Assert.Equal(RequestResult.Success, Load(new Uri(path).AbsoluteUri).Result);
    }

    [Theory]
    [InlineData("garbage", RequestResult.DataProcessingError, "not playable MPEG audio")]
    [InlineData("text", RequestResult.DataProcessingError, "not playable MPEG audio")]
    [InlineData("cut inside the first frame", RequestResult.DataProcessingError, "not playable MPEG audio")]
    [InlineData("cut in the middle", RequestResult.DataProcessingError, "truncated")]
    [InlineData("last bytes missing", RequestResult.DataProcessingError, "truncated")]
    [InlineData("empty", RequestResult.ConnectionError, "it is empty")]
    [InlineData("folder", RequestResult.ConnectionError, "it is a folder")]
    [InlineData("missing", RequestResult.ConnectionError, "no such file")]
    public void AFileThatIsNotWholeMpegAudioGivesAnErrorAndNoClip(string content, RequestResult expected, string error)
    {
        byte[] tone = MediaFixtures.ToneMp3;
        var noise = new byte[6000];
        new Random(7).NextBytes(noise);
        string path = Path.Combine(_folder, "music.mp3");
        switch (content)
        {
            case "garbage": Write("music.mp3", noise); break;
            case "text": Write("music.mp3", "ID3 is what this is not, just words"u8.ToArray()); break;
            case "cut inside the first frame": Write("music.mp3", tone[..150]); break;
            case "cut in the middle": Write("music.mp3", tone[..(tone.Length / 2 + 7)]); break;
            case "last bytes missing": Write("music.mp3", tone[..^10]); break;
            case "empty": Write("music.mp3", Array.Empty<byte>()); break;
            case "folder": Directory.CreateDirectory(path); break;
        }

        AudioRequest request = Load("file://" + path);

        Assert.Equal(expected, request.Result);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Clip);
    }

    [Theory]
    [InlineData("http://127.0.0.1/music.mp3")]
    [InlineData("/tmp/music.mp3")]
    [InlineData("music.mp3")]
    public void OnlyLocalFileAddressesAreRead(string address)
    {
        AudioRequest request = Load(address);

        Assert.Equal(RequestResult.ConnectionError, request.Result);
        Assert.Contains("not a local file address", request.Error);
    }

    [Fact]
    public void ANamedPipeIsRefusedWithoutWaitingForAWriter()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_folder, "music.mp3");
        MediaFixtures.MakeFifo(path);

        // Opening a pipe for reading normally blocks until a writer appears, and none does here,
        // so the request has to refuse the path without waiting on it.
        AudioRequest request = Load("file://" + path);

        Assert.Equal(RequestResult.ConnectionError, request.Result);
    }

    [Fact]
    public void TheClipArrivesAtTheStartOfAFrameNeverInBetween()
    {
        string path = Write("tone.mp3", MediaFixtures.ToneMp3);

        using AudioRequest request = AudioRequest.Get(_t.World, "file://" + path, AudioType.Mpeg).Send();
        // Real time passes but no frame runs, so even a decode that has finished by now must not
        // show until FramesUntilDone runs the world.
        Thread.Sleep(300);

        Assert.False(request.IsDone);
        Assert.Null(request.Clip);
        MediaFixtures.FramesUntilDone(_t, request);
        Assert.NotNull(request.Clip);
    }

    private AudioRequest Load(string address)
    {
        using AudioRequest request = AudioRequest.Get(_t.World, address, AudioType.Mpeg).Send();
        MediaFixtures.FramesUntilDone(_t, request);
        // The using disposes the request on the way out, so callers read Result, Error and Clip
        // after Dispose and those must survive it.
        return request;
    }

    private string Write(string relative, byte[] data)
    {
        string path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// Expects two interleaved channels, with frame i of a channel at i * 2 + channel. The pair -3,
    /// 0 counts and 0, 5 does not, so a rise through a zero sample is counted once. The loop starts
    /// at from + 1 because it looks back one frame.
    /// </summary>
    private static int RisingCrossings(short[] samples, int channel, int from, int to)
    {
        int count = 0;
        for (int i = from + 1; i < to; i++)
        {
            if (samples[(i - 1) * 2 + channel] < 0 && samples[i * 2 + channel] >= 0) count++;
        }
        return count;
    }
}

/*
 * Feeds byte arrays to MpegDecoder and checks either the clip that comes out or the text of the
 * InvalidDataException. The inputs are put together from one tone file held in a static field,
 * from random bytes with fixed seeds, and from small builders for ID3v2, ID3v1 and APEv2 tags.
 * Expected lengths are relative to the decoded tone rather than fixed. The fuzz test decodes on a
 * thread of its own, so that a decoder that hangs becomes a failed assertion.
 */
using System.Text;

namespace CityDrive.Platform.Tests.Media;

/// <summary>What counts as MPEG audio: a run of consistent frames, across the tags of files joined end to end, and nothing else.</summary>
public sealed class MpegAudioTests
{
    /// <summary>
    /// Shared by the tests, so nothing may write into it: the bit flips and AsMono both work on a
    /// clone.
    /// </summary>
    private static readonly byte[] Tone = MediaFixtures.ToneMp3;

    [Fact]
    public void FilesJoinedEndToEndWithTagsBetweenThemDecodeToTheirWholeLength()
    {
        float one = Decode(Tone).Length;
        // Tags stand before, between and after the three tones, and three zero bytes follow the
        // second, so a decoder that stopped at the first byte outside a frame would return a
        // shorter clip.
        byte[] joined = [.. Id3v2("Primeira"), .. Tone, .. Id3v1(), .. Id3v2("Segunda"), .. Tone, 0, 0, 0, .. Id3v2("Terceira"), .. Tone, .. Ape(), .. Id3v1()];

        AudioClip clip = Decode(joined);

        Assert.InRange(one, 0.45f, 0.6f);
        // The slack is little more than one frame, 1152 samples / 44100 Hz = 0.026 s, so losing
        // two frames at the joints would fail.
        Assert.InRange(clip.Length, 3 * one - 0.03f, 3 * one + 0.03f);
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
    }

    [Theory]
    [InlineData("random bytes", "does not start with a run of 4 MPEG audio frames")]
    [InlineData("random bytes behind an ID3 tag", "after its tags, at byte")]
    [InlineData("one frame header, then random bytes", "does not start with a run of 4 MPEG audio frames")]
    [InlineData("random bytes between two files", "s into the audio, there is neither an audio frame nor a tag")]
    [InlineData("a mono file joined to a stereo one", "changes from MPEG-1 layer 3 44100 Hz stereo to MPEG-1 layer 3 44100 Hz mono")]
    [InlineData("cut in the middle of a frame", "truncated")]
    [InlineData("an ID3 tag cut short", "runs past the end of the file")]
    [InlineData("only tags", "holds no MPEG audio frames")]
    public void WhatIsNotAudioIsAnErrorWithItsReason(string content, string reason)
    {
        var random = new Random(11);
        byte[] noise = new byte[3000];
        random.NextBytes(noise);
        // "only tags" has no arm of its own and takes the last one, so a misspelt row name would
        // silently test that input instead.
        byte[] data = content switch
        {
            "random bytes" => noise,
            "random bytes behind an ID3 tag" => [.. Id3v2("x"), .. noise],
            "one frame header, then random bytes" => [.. Tone[..4], .. noise],
            "random bytes between two files" => [.. Tone, .. noise[..100], .. Tone],
            "a mono file joined to a stereo one" => [.. Tone, .. AsMono(Tone)],
            "cut in the middle of a frame" => Tone[..(Tone.Length - 100)],
            "an ID3 tag cut short" => [.. Tone, .. Id3v2("x")[..15]],
            _ => [.. Id3v2("x"), .. Id3v1()],
        };

        var error = Assert.Throws<InvalidDataException>(() => Decode(data));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void HundredsOfRandomCutAndBitFlippedFilesEachFinishAndRandomOnesNeverPassForMusic()
    {
        var random = new Random(2024);
        var bodies = new List<(string Name, byte[] Body, bool MayPass)>();
        for (int i = 0; i < 300; i++)
        {
            byte[] noise = new byte[random.Next(1, 20000)];
            random.NextBytes(noise);
            bodies.Add(($"{noise.Length} random bytes (#{i})", noise, false));
        }
        for (int i = 0; i < 300; i++)
        {
            // Next excludes its bound, so a cut removes at least one byte; a length of 0 gives an
            // empty body.
            int length = random.Next(Tone.Length);
            bodies.Add(($"the tone cut to {length} bytes", Tone[..length], false));
        }
        for (int i = 0; i < 400; i++)
        {
            byte[] flipped = (byte[])Tone.Clone();
            // One to eight single-bit flips; two can hit the same bit and cancel out, one reason
            // why these bodies may pass.
            for (int f = random.Next(1, 9); f > 0; f--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            bodies.Add(($"the tone with flipped bits (#{i})", flipped, true));
        }
        int finished = 0;
        string current = "";
        var passedForMusic = new List<string>();
        // Until Join returns true, passedForMusic belongs to the worker. As a background thread it
        // cannot keep the process alive if the decoder hangs.
        var worker = new Thread(() =>
        {
            foreach ((string name, byte[] body, bool mayPass) in bodies)
            {
                Volatile.Write(ref current, name);
                try
                {
                    AudioClip clip = Decode(body);
                    // A flipped tone may decode, but under 0.2 s out of half a second still counts
                    // as a failure.
                    if (!mayPass || clip.Length < 0.2f) passedForMusic.Add($"{name}: {clip.Length} s");
                }
                catch (Exception)
                {
                    // Refused: the request turns any exception of the decoder into a data-processing error.
                }
                Volatile.Write(ref finished, finished + 1);
            }
        }) { IsBackground = true, Name = "music fuzz" };

        worker.Start();
        bool ended = worker.Join(TimeSpan.FromMinutes(3));

        Assert.True(ended, $"the decoder never finished \"{Volatile.Read(ref current)}\" ({Volatile.Read(ref finished)} of {bodies.Count} done)");
        Assert.Equal(bodies.Count, finished);
        Assert.Empty(passedForMusic);
    }

    private static AudioClip Decode(byte[] data) => MpegDecoder.Decode("music", data, CancellationToken.None);

    /// <summary>
    /// Builds an ID3v2.3 tag with one title frame. For "x" the frame takes 12 bytes, padding makes
    /// it 32 and the header 42, so the row cut to 15 bytes leaves 5 of the 32 promised.
    /// </summary>
    private static byte[] Id3v2(string title)
    {
        byte[] text = Encoding.Latin1.GetBytes(title);
        byte[] frame = [.. "TIT2"u8, 0, 0, 0, (byte)(text.Length + 1), 0, 0, 0, .. text];
        int size = frame.Length + 20; // with padding
        // The tag size is stored seven bits to a byte, high part first: 200 would become 0, 0, 1,
        // 72.
        byte[] header = [.. "ID3"u8, 3, 0, 0, (byte)(size >> 21 & 0x7F), (byte)(size >> 14 & 0x7F), (byte)(size >> 7 & 0x7F), (byte)(size & 0x7F)];
        return [.. header, .. frame, .. new byte[20]];
    }

    private static byte[] Id3v1()
    {
        byte[] tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        "Faixa"u8.CopyTo(tag.AsSpan(3));
        return tag;
    }

    /// <summary>An APEv2 tag with a header, one item and a footer.</summary>
    private static byte[] Ape()
    {
        byte[] item = [5, 0, 0, 0, 0, 0, 0, 0, .. "Title"u8, 0, .. "Faixa"u8];
        byte[] Edge(bool header)
        {
            byte[] edge = new byte[32];
            "APETAGEX"u8.CopyTo(edge);
            BitConverter.TryWriteBytes(edge.AsSpan(8), 2000);
            // The size counts the item and the footer but not the header: 19 + 32 = 51, although
            // the tag takes 83 bytes.
            BitConverter.TryWriteBytes(edge.AsSpan(12), item.Length + 32);
            BitConverter.TryWriteBytes(edge.AsSpan(16), 1);
            // Bit 31 says that the tag has a header, bit 29 that this edge is the header.
            BitConverter.TryWriteBytes(edge.AsSpan(20), header ? 0xA0000000u : 0x80000000u);
            return edge;
        }
        return [.. Edge(true), .. item, .. Edge(false)];
    }

    /// <summary>The same frames with their headers saying mono: the frame lengths stay, the stream no longer matches.</summary>
    private static byte[] AsMono(byte[] mp3)
    {
        byte[] copy = (byte[])mp3.Clone();
        for (int i = 0; i + 3 < copy.Length; i++)
        {
            // The top two bits of the fourth header byte are the channel mode, and 11 means mono.
            // The loop bound keeps this write inside the array.
            if (copy[i] == 0xFF && copy[i + 1] == 0xFB) copy[i + 3] |= 0xC0;
        }
        return copy;
    }
}

using System.Buffers.Binary;

namespace CityDrive.Desktop.Tests;

/// <summary>The game's --audio-out, headless: the city's mix, on game time, as a WAV file any player reads.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "citydrive-audio-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_headless_run_writes_its_mix_on_game_time_and_under_minus_one_dBFS()
    {
        string wav = Path.Combine(_folder, "cidade.wav");
        RunResult run = DesktopApp.Run("--headless", "--scene", "Cidade", "--frames", "240", "--fixed-dt", "0.0166667",
            "--data-dir", _folder, "--seed", "1", "--audio-out", wav);
        Assert.True(run.ExitCode == 0, run.ToString());

        byte[] file = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(24)));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40));
        Assert.Equal(file.Length - 44, dataBytes);
        // 240 frames of 1/60 s: four seconds of stereo, to the frame.
        Assert.InRange(dataBytes / 4, 4 * 44100 - 2, 4 * 44100 + 2);

        int peak = 0;
        double sum = 0;
        for (int i = 44; i + 1 < file.Length; i += 2)
        {
            int s = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(i));
            peak = Math.Max(peak, Math.Abs(s));
            sum += (double)s * s;
        }
        Assert.InRange(peak, 1, 29204);
        Assert.True(Math.Sqrt(sum / (dataBytes / 2)) > 100, "the city is silent");
    }

    [Fact]
    public void A_missing_folder_for_the_file_is_made_at_start_and_the_run_writes_its_sound_there()
    {
        // As for --record and --screenshot; a place that cannot be written at all is refused before the first frame.
        string wav = Path.Combine(_folder, "no-such-folder", "cidade.wav");
        RunResult run = DesktopApp.Run("--headless", "--scene", "Garagem", "--frames", "30", "--data-dir", _folder, "--audio-out", wav);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(wav).Length > 44, "no sound was written");
    }
}

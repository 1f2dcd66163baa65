/*
 * Feeds Texture2D.LoadImage whole, cut and altered PNG, JPEG and BMP bytes and checks the pixels,
 * the reason for a refusal, or just that it returns. The whole pictures share the Gradient
 * function, which the colour test also uses as its expected value. HostileBodies derives thousands
 * of bodies from them, and the fuzz test decodes these on a thread of its own, so that a decoder
 * that hangs becomes a failed assertion naming the body.
 */
namespace CityDrive.Platform.Tests.Media;

/// <summary>Pictures from outside data: whole ones decode, and no body of bytes, however cut or damaged, keeps a thread busy.</summary>
public sealed class ImageFuzzTests
{
    /// <summary>
    /// Shared by all tests of the class, so Flipped, WithSize and HostileBodies change a clone or a
    /// slice copy and never these arrays.
    /// </summary>
    private static readonly byte[] GradientPng = MediaFixtures.Png(40, 30, Gradient);
    private static readonly byte[] GradientBmp = MediaFixtures.Bmp(40, 30, Gradient);

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    [InlineData("bmp")]
    public void WholePicturesDecodeToTheirColours(string format)
    {
        byte[] picture = format switch
        {
            "png" => GradientPng,
            "jpeg" => MediaFixtures.GradientJpeg,
            _ => GradientBmp,
        };
        var texture = new Texture2D(4, 4);

        Assert.True(texture.LoadImage(picture, out string problem), problem);

        Assert.Equal((40, 30), (texture.Width, texture.Height));
        // The corners catch a mirrored or upside-down picture: (39, 0) is (234, 0, 117) while (39,
        // 29) is (234, 232, 204).
        foreach ((int x, int y) in new[] { (0, 0), (39, 0), (20, 15), (39, 29) })
        {
            (byte r, byte g, byte b) = Gradient(x, y);
            Color pixel = texture.GetPixel(x, y);
            // JPEG is lossy; the others are exact.
            float tolerance = format == "jpeg" ? 0.12f : 0.002f;
            // The differences of the three channels are summed. One step in one channel is 1/255,
            // about 0.004, so 0.002 lets no error through, while 0.12 allows JPEG about 30 steps
            // in all.
            Assert.InRange(MathF.Abs(pixel.R - r / 255f) + MathF.Abs(pixel.G - g / 255f) + MathF.Abs(pixel.B - b / 255f), 0f, tolerance);
        }
    }

    [Theory]
    [InlineData("jpeg, first segment cut short", "runs past the end")]
    [InlineData("jpeg cut to 10 bytes", "runs past the end")]
    [InlineData("jpeg without its end marker", "cut short before its end marker")]
    [InlineData("jpeg with a flipped bit in a table length", "damaged")]
    [InlineData("png cut inside its pixels", "runs past the end")]
    [InlineData("png with a flipped bit in its pixels", "checksum")]
    [InlineData("png of 4097 × 2 pixels", "4097 × 2 pixels, more than 4096")]
    [InlineData("bmp cut inside its pixels", "pixels run past the end")]
    [InlineData("bmp claiming 60000 × 60000 pixels", "more than 4096")]
    [InlineData("html", "not a PNG, JPEG or BMP picture")]
    public void CutAndDamagedPicturesAreRefusedWithTheirReason(string body, string reason)
    {
        byte[] jpeg = MediaFixtures.GradientJpeg;
        // At 4097 × 2 the picture is one pixel over the side limit but small in area, so a check
        // on the area alone would let it through. The last arm serves "html" and would also catch
        // a mistyped name.
        byte[] data = body switch
        {
            "jpeg, first segment cut short" => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 },
            "jpeg cut to 10 bytes" => jpeg[..10],
            "jpeg without its end marker" => jpeg[..^2],
            "jpeg with a flipped bit in a table length" => Flipped(jpeg, 22, 0x40),
            "png cut inside its pixels" => GradientPng[..(GradientPng.Length - 40)],
            "png with a flipped bit in its pixels" => Flipped(GradientPng, GradientPng.Length - 30, 0x01),
            "png of 4097 × 2 pixels" => MediaFixtures.Png(4097, 2, 9, 9, 9),
            "bmp cut inside its pixels" => GradientBmp[..^1],
            "bmp claiming 60000 × 60000 pixels" => WithSize(GradientBmp, 60000),
            _ => "<html>not found</html>"u8.ToArray(),
        };
        var texture = new Texture2D(4, 4);

        Assert.False(texture.LoadImage(data, out string problem));

        Assert.Contains(reason, problem);
        // A refusal must leave the texture as it was made: same size, and a version that has not
        // moved.
        Assert.Equal((4, 4, 0), (texture.Width, texture.Height, texture.Version));
    }

    [Fact]
    public void ThousandsOfRandomCutAndBitFlippedBodiesEachFinishAndNoneLeavesAThreadBusy()
    {
        // The fixed seed gives the same bodies on each run, so a name from a failure leads back to
        // its bytes. ToList finishes the generating before the worker starts.
        List<(string Name, byte[] Body)> bodies = HostileBodies(new Random(2024)).ToList();
        int finished = 0, accepted = 0;
        string current = "";
        Exception? failure = null;
        // A background thread, so a decoder that spins does not keep the test process alive. The
        // test thread may read current and finished while this one still runs, hence Volatile;
        // accepted and failure are read after a successful Join and need none.
        var worker = new Thread(() =>
        {
            try
            {
                foreach ((string name, byte[] body) in bodies)
                {
                    Volatile.Write(ref current, name);
                    var texture = new Texture2D(4, 4);
                    if (texture.LoadImage(body))
                    {
                        // A damaged body may still decode. Then its size must be within limits and
                        // its buffer must hold four bytes per pixel.
                        Assert.InRange(texture.Width, 1, Texture2D.MaxSide);
                        Assert.InRange(texture.Height, 1, Texture2D.MaxSide);
                        Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
                        accepted++;
                    }
                    Volatile.Write(ref finished, finished + 1);
                }
            }
            catch (Exception ex)
            {
                // An exception that escaped the thread would end the whole test process, so it is
                // kept here and asserted after the Join.
                failure = ex;
            }
        }) { IsBackground = true, Name = "picture fuzz" };

        worker.Start();
        // Generous: the whole set decodes in about a second; a decoder that spins never ends.
        bool ended = worker.Join(TimeSpan.FromMinutes(3));

        Assert.True(ended, $"the decoder never finished \"{Volatile.Read(ref current)}\" ({Volatile.Read(ref finished)} of {bodies.Count} done)");
        Assert.Null(failure);
        Assert.Equal(bodies.Count, finished);
        // Five pictures give 1100 random bodies each, 5500 together, plus at most 96 short cuts
        // each, 5980 at the most. The next check fails a decoder that accepts everything or
        // nothing.
        Assert.InRange(bodies.Count, 5000, 10000);
        Assert.InRange(accepted, 1, bodies.Count - 1);
    }

    /// <summary>For each whole picture: every cut of its first bytes, random cuts, bit flips, overwritten runs and random bodies behind its signature.</summary>
    private static IEnumerable<(string, byte[])> HostileBodies(Random random)
    {
        // Signature is the number of leading bytes that the last two kinds of damage keep, so that
        // those bodies get past the format check and into the decoder.
        var wholes = new (string Name, byte[] Data, int Signature)[]
        {
            ("png", GradientPng, 8),
            ("png of one colour", MediaFixtures.Png(64, 64, 200, 30, 40), 8),
            ("jpeg", MediaFixtures.GradientJpeg, 3),
            ("jpeg of one colour", MediaFixtures.BlueJpeg, 3),
            ("bmp", GradientBmp, 2),
        };
        foreach ((string name, byte[] data, int signature) in wholes)
        {
            for (int length = 0; length < Math.Min(96, data.Length); length++) yield return ($"{name} cut to {length} bytes", data[..length]);
            for (int i = 0; i < 300; i++)
            {
                // The upper bound is exclusive, so a cut always loses at least one byte.
                int length = random.Next(data.Length);
                yield return ($"{name} cut to {length} bytes", data[..length]);
            }
            for (int i = 0; i < 400; i++)
            {
                byte[] flipped = (byte[])data.Clone();
                int flips = random.Next(1, 9);
                // The same bit can be drawn twice and so be restored; the name counts the flips
                // made, not the bits that differ.
                for (int f = 0; f < flips; f++) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                yield return ($"{name} with {flips} flipped bits (#{i})", flipped);
            }
            for (int i = 0; i < 200; i++)
            {
                byte[] overwritten = (byte[])data.Clone();
                int start = random.Next(signature, overwritten.Length);
                // The run is 1 to 64 bytes long and ends within the array: from the last byte one
                // is left, and Next(1, 2) gives 1.
                random.NextBytes(overwritten.AsSpan(start, random.Next(1, Math.Min(64, overwritten.Length - start) + 1)));
                yield return ($"{name} with random bytes from {start} (#{i})", overwritten);
            }
            for (int i = 0; i < 200; i++)
            {
                byte[] body = new byte[random.Next(signature, 4000)];
                random.NextBytes(body);
                // Copied after the random fill, which would otherwise overwrite it. The body is
                // never shorter than the signature, so the copy fits.
                data.AsSpan(0, signature).CopyTo(body);
                yield return ($"random {body.Length} bytes behind a {name} signature (#{i})", body);
            }
        }
    }

    /// <summary>
    /// At 40 × 30 the largest values are 234, 232 and 204, so no cast to byte wraps; a larger
    /// picture would wrap.
    /// </summary>
    private static (byte, byte, byte) Gradient(int x, int y) => ((byte)(x * 6), (byte)(y * 8), (byte)((x + y) * 3));

    private static byte[] Flipped(byte[] data, int index, byte bits)
    {
        byte[] copy = (byte[])data.Clone();
        copy[index] ^= bits;
        return copy;
    }

    /// <summary>
    /// Overwrites width and height in the BMP header and leaves the pixels at 40 × 30. With 60000
    /// the area is 3.6 billion, beyond an int, so the size must be refused before it is multiplied
    /// out or allocated.
    /// </summary>
    private static byte[] WithSize(byte[] bmp, int side)
    {
        byte[] copy = (byte[])bmp.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(18), side);
        BitConverter.TryWriteBytes(copy.AsSpan(22), side);
        return copy;
    }
}

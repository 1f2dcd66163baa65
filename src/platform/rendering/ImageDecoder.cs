using StbImageSharp;

namespace CityDrive.Platform;

/// <summary>
/// Decodes a PNG, JPEG or BMP picture from outside data into RGBA pixels, always finishing. The
/// structure is walked first (<see cref="ImageStructure"/>); the decoder then reads from a stream
/// that ends the decode once it has asked for bytes past the end a few times. StbImageSharp
/// takes the end of its input for a run of 0xFF bytes, and its JPEG reader skips 0xFF fill
/// bytes looking for a marker, so without that bound a picture cut short spins for ever.
/// </summary>
internal static class ImageDecoder
{
    /// <summary>The decoded picture, or null with the reason.</summary>
    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] data, out string problem)
    {
        problem = ImageStructure.Check(data, out _, out _);
        if (problem.Length > 0) return null;
        try
        {
            ImageResult image = ImageResult.FromStream(new EndBoundStream(data), ColorComponents.RedGreenBlueAlpha);
            if (image.Width is <= 0 or > Texture2D.MaxSide || image.Height is <= 0 or > Texture2D.MaxSide)
            {
                problem = "the picture is damaged: the decoder found no valid size";
                return null;
            }
            return (image.Width, image.Height, image.Data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder rejects damaged data with assorted exceptions; all mean "damaged" here.
            problem = "the picture is damaged: " + ex.Message;
            return null;
        }
    }

    /// <summary>A read-only stream over the data that throws once reads past its end have been asked for too often.</summary>
    private sealed class EndBoundStream(byte[] data) : MemoryStream(data, writable: false)
    {
        // A decoder may read a little ahead of the data it needs (a bit buffer refilling); a spinning one reads for ever.
        private const int ReadsPastEndAllowed = 64;
        private int _readsPastEnd;

        public override int ReadByte()
        {
            int b = base.ReadByte();
            if (b < 0) CountReadPastEnd();
            return b;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int read = base.Read(buffer, offset, count);
            if (read == 0 && count > 0) CountReadPastEnd();
            return read;
        }

        public override int Read(Span<byte> buffer)
        {
            int read = base.Read(buffer);
            if (read == 0 && buffer.Length > 0) CountReadPastEnd();
            return read;
        }

        private void CountReadPastEnd()
        {
            if (++_readsPastEnd > ReadsPastEndAllowed) throw new EndOfStreamException("it ends where the decoder expects more");
        }
    }
}

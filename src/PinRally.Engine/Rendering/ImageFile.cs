/*
 * Loads an image through raylib and copies its pixels into a managed array, giving null and zero
 * sizes when the file is missing or unreadable.
 */
using Raylib_cs;

namespace PinRally.Engine.Rendering;

/// <summary>Reads a picture file (a screenshot) back as RGBA bytes, row 0 at the top.</summary>
public static class ImageFile
{
    public static unsafe byte[]? ReadRgba(string path, out int width, out int height)
    {
        width = height = 0;
        if (!File.Exists(path)) return null;
        Image img = Raylib.LoadImage(path);
        if (img.Width <= 0 || img.Height <= 0) return null;
        // Forces four bytes a pixel, which the array size and copy length below rely on.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        width = img.Width; height = img.Height;
        var bytes = new byte[width * height * 4];
        fixed (byte* dst = bytes) Buffer.MemoryCopy(img.Data, dst, bytes.Length, bytes.Length);
        Raylib.UnloadImage(img);
        return bytes;
    }
}

/*
 * Loads an image into memory without opening a window, samples its pixels and judges from colour
 * count and brightness spread whether it shows anything. Returns 0 for a picture with content, 1
 * for a missing, unreadable or blank one.
 */
using Raylib_cs;

namespace SnackStack.App;

/// <summary>Tells a real screenshot from a missing, unreadable or one-colour one.</summary>
internal static unsafe class ImageCheck
{
    public static int Run(string file)
    {
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"check-image: {file} does not exist");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(file);
        if (image.Width == 0 || image.Height == 0)
        {
            Console.Error.WriteLine($"check-image: {file} is not a readable image");
            return 1;
        }

        Raylib_cs.Color* pixels = Raylib.LoadImageColors(image);
        int count = image.Width * image.Height;
        var distinct = new HashSet<int>();
        long sum = 0, sumSquares = 0;
        // Every seventh pixel is enough for the statistics and saves time.
        for (int i = 0; i < count; i += 7)
        {
            Raylib_cs.Color c = pixels[i];
            // Integer weights 3, 6 and 1 over 10 keep the result within 0 to 255.
            int luma = ((c.R * 3) + (c.G * 6) + c.B) / 10;
            sum += luma;
            sumSquares += luma * luma;
            if (distinct.Count < 64)
            {
                distinct.Add((c.R << 16) | (c.G << 8) | c.B);
            }
        }

        Raylib.UnloadImageColors(pixels);
        // Rounds up to match the loop: 100 pixels give indices 0 to 98, which is 15 samples.
        int samples = (count + 6) / 7;
        double mean = (double)sum / samples;
        double variance = ((double)sumSquares / samples) - (mean * mean);
        // Rounding can push the variance slightly below zero, and the square root would then be
        // NaN.
        Console.WriteLine($"check-image: {file} {image.Width}x{image.Height}, {distinct.Count}{(distinct.Count >= 64 ? "+" : string.Empty)} colours, luma spread {Math.Sqrt(Math.Max(0, variance)):0.0}");
        Raylib.UnloadImage(image);
        // A variance of 25 is a spread of 5 luma steps.
        bool blank = distinct.Count < 8 || variance < 25;
        if (blank)
        {
            Console.Error.WriteLine($"check-image: {file} looks blank");
        }

        return blank ? 1 : 0;
    }
}

using System.Diagnostics;
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// The interface font: a TTF found the usual way (fontconfig's fc-match, then the common font folders), rasterized
/// at the pixel size each label needs (sizes rounded to small steps and cached), so text stays sharp at any window
/// size. Without any TTF it says so once and uses raylib's built-in pixel font.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    private const int MaxCachedSizes = 48;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly Dictionary<int, Font> _cache = [];
    private readonly int[] _codepoints = BuildCodepoints();
    private byte[]? _regular;
    private byte[]? _bold;
    private bool _warned;

    private static UiFonts? _prepared;

    public UiFonts()
    {
        _regular = Read(Find("DejaVu Sans", RegularCandidates, out string? regularPath), regularPath);
        _bold = Read(Find("DejaVu Sans:bold", BoldCandidates, out string? boldPath), boldPath);
        if (_regular == null && _bold == null)
        {
            WarnFallback("no TTF font was found (asked fc-match for \"DejaVu Sans\" and looked in /usr/share/fonts); install fonts-dejavu-core");
        }
        else
        {
            Log.Info($"Interface font: {boldPath ?? regularPath}");
        }

        _regular ??= _bold;
        _bold ??= _regular;
    }

    public bool UsingFallback => _regular == null;

    /// <summary>Fonts made before the interface layer exists (the title card); the layer takes them over.</summary>
    public static UiFonts Prepare() => _prepared ??= new UiFonts();

    /// <summary>The fonts made early if there are any, else new ones; either way the caller owns them.</summary>
    public static UiFonts TakePrepared()
    {
        UiFonts fonts = _prepared ?? new UiFonts();
        _prepared = null;
        return fonts;
    }

    /// <summary>A font rasterized close to <paramref name="pixelSize"/>; <paramref name="loadedSize"/> is its real size.</summary>
    public Font Get(bool bold, float pixelSize, out int loadedSize)
    {
        loadedSize = Bucket(pixelSize);
        byte[]? data = bold ? _bold : _regular;
        if (data == null)
        {
            loadedSize = 10;
            return Raylib.GetFontDefault();
        }

        int key = (loadedSize << 1) | (bold ? 1 : 0);
        if (_cache.TryGetValue(key, out Font font))
        {
            return font;
        }

        if (_cache.Count >= MaxCachedSizes)
        {
            // A window being dragged through many sizes: start the cache afresh rather than grow without end.
            Clear();
        }

        fixed (byte* bytes = data)
        fixed (int* codepoints = _codepoints)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)Unsafe.Ttf, bytes, data.Length, loadedSize, codepoints, _codepoints.Length);
        }

        if (!Raylib.IsFontValid(font))
        {
            WarnFallback("the TTF font could not be rasterized");
            _regular = null;
            _bold = null;
            loadedSize = 10;
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _cache[key] = font;
        return font;
    }

    public void Dispose() => Clear();

    /// <summary>Whole pixels up to 24, then steps of about 6%: scaling by at most 3% keeps glyphs crisp.</summary>
    internal static int Bucket(float pixelSize)
    {
        float size = Math.Clamp(pixelSize, 6f, 400f);
        if (size <= 24f)
        {
            return (int)MathF.Round(size);
        }

        const float Step = 1.06f;
        float steps = MathF.Round(MathF.Log(size / 24f) / MathF.Log(Step));
        return (int)MathF.Round(24f * MathF.Pow(Step, steps));
    }

    private void Clear()
    {
        foreach (Font f in _cache.Values)
        {
            Raylib.UnloadFont(f);
        }

        _cache.Clear();
    }

    private void WarnFallback(string why)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"Interface text: {why}; using raylib's built-in pixel font.");
        }
    }

    private static string? Find(string pattern, string[] candidates, out string? path)
    {
        path = AskFontconfig(pattern);
        if (path == null)
        {
            foreach (string candidate in candidates)
            {
                if (File.Exists(candidate))
                {
                    path = candidate;
                    break;
                }
            }
        }

        return path;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? process = Process.Start(info);
            if (process == null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            // fc-match always answers with something; only a TrueType or OpenType file will do.
            bool usable = output.Length > 0 && File.Exists(output)
                && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static byte[]? Read(string? found, string? path)
    {
        if (found == null || path == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Interface font {path} could not be read: {e.Message}");
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x00D7]);
        return [.. list];
    }

    private static class Unsafe
    {
        public static readonly nint Ttf = System.Runtime.InteropServices.Marshal.StringToHGlobalAnsi(".ttf");
    }
}

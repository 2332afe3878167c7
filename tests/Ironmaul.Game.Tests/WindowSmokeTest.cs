/*
 * Runs the built program as a separate process and judges it by exit code, output and the
 * screenshot it writes. The window test prepares a settings file in a scratch folder, starts the
 * program, waits for it, then decodes the PNG and checks size, colour variety and two sample
 * points. The second test takes DISPLAY away and expects a refusal with advice. The two attributes
 * decide at discovery whether display tests are skipped, and the small PNG reader at the end turns
 * the file into pixels without an imaging library.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Ironmaul.Platform;
using Xunit.Abstractions;

namespace Ironmaul.Game.Tests;

/// <summary>A test that needs an X display: without DISPLAY it is reported as skipped, never as passed.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run -a to include the window test";
    }
}

/// <summary>A theory that needs an X display, skipped without one like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run -a to include the window test";
    }
}

/// <summary>Starts the real program in a window, lets it draw the sandbox and checks the screenshot.</summary>
public class WindowSmokeTest(ITestOutputHelper output)
{
    /// <summary>At every quality level: below full render scale the 3D view is drawn smaller and must
    /// still fill the window the right way up.</summary>
    [DisplayTheory]
    [InlineData(2)]
    [InlineData(0)]
    public async Task Window_draws_the_sandbox(int quality)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironmaul.dll");
        Assert.True(File.Exists(dll), $"the program is not next to the tests: {dll}");
        string dir = Path.Combine(Path.GetTempPath(), "ironmaul-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "shot.png");
            // The store is flushed and disposed before the program starts, so the child finds a
            // complete file holding the quality level under test.
            using (var settings = new SettingsStore(Path.Combine(dir, "settings.json"), new Log { WriteToConsole = false }))
            {
                settings.SetInt(PlayerOptions.Quality.Key, quality);
                settings.Flush();
            }
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // The shot is asked for at frame 20 of 30, so it falls inside the run and the program
            // then ends by itself.
            foreach (var a in new[] { dll, "--scene", "Sandbox", "--frames", "30", "--screenshot", png, "--at-frame", "20", "--settings", Path.Combine(dir, "settings.json") })
                psi.ArgumentList.Add(a);
            // Keep the run's log and analytics out of the user's folders.
            psi.Environment["XDG_STATE_HOME"] = dir;
            psi.Environment["XDG_CONFIG_HOME"] = dir;
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs. Waiting for exit first could hang,
            // because a child that fills a pipe buffer blocks until someone reads it.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            bool done = true;
            // A timeout becomes a flag instead of an exception, so the child's output is still
            // printed below before the assertion fails.
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { done = false; p.Kill(entireProcessTree: true); }
            output.WriteLine(await stderr);
            output.WriteLine(await stdout);
            Assert.True(done, "the program did not finish 30 frames within 60 s");
            Assert.Equal(0, p.ExitCode);
            Assert.True(File.Exists(png), "no screenshot was written");

            var image = Png.Read(File.ReadAllBytes(png));
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // Not blank: a lit scene has many colours.
            var distinct = new HashSet<int>();
            // Every eighth pixel both ways gives 160 x 90 = 14400 samples, plenty for counting
            // colours.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var (r, g, b) = image.At(x, y);
                    // Five bits per channel are packed into one key, so shades that differ only in
                    // their low three bits count as one colour. For example (255, 128, 7) gives 31
                    // << 10 | 16 << 5 | 0 = 32256.
                    distinct.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
                }
            Assert.True(distinct.Count >= 40, $"only {distinct.Count} colours: the frame looks blank");
            // Sky above the street at the top: blue.
            var (sr, sg, sb) = image.At(640, 6);
            Assert.True(sb > 170 && sb > sr + 25 && sb >= sg, $"top centre is ({sr},{sg},{sb}), not sky");
            // The street at the bottom: a mid grey.
            var (gr, gg, gb) = image.At(640, 700);
            Assert.True(Math.Abs(gr - gg) < 25 && Math.Abs(gg - gb) < 25 && gr is > 50 and < 170, $"bottom centre is ({gr},{gg},{gb}), not the street");
        }
        finally
        {
            // An IOException during cleanup is swallowed, since thrown from finally it would
            // replace the real test failure.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A plain Fact, because this case needs no display and so also runs where the window test is
    /// skipped.
    /// </summary>
    [Fact]
    public async Task Without_a_display_the_program_exits_2_and_suggests_headless()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironmaul.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        // Only the child's copy of the environment loses DISPLAY; the test process keeps its own.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Here a timeout throws OperationCanceledException, which fails the test directly.
        await p.WaitForExitAsync(timeout.Token);
        string text = await stderr;
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("error: no display", text);
        Assert.Contains("--headless", text);
    }
}

/// <summary>Just enough of a PNG reader for 8-bit RGB and RGBA screenshots.</summary>
sealed class Png
{
    public int Width, Height, Channels;
    public byte[] Pixels = Array.Empty<byte>();

    public (int r, int g, int b) At(int x, int y)
    {
        // Rows are stored top to bottom without padding. With 1280 x 720 RGB, At(640, 6) starts at
        // (6 * 1280 + 640) * 3 = 24960. An alpha byte, if present, is left out of the result.
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public static Png Read(byte[] file)
    {
        var png = new Png();
        using var idat = new MemoryStream();
        int pos = 8;                                    // after the signature
        // A chunk header is 8 bytes, a big-endian length and a four-letter type, so the loop stops
        // when fewer remain.
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                png.Width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of IHDR is the bit depth and byte 12 the interlace method. The
                // unfiltering below assumes one byte per channel and rows in plain order, so other
                // images are refused.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced images");
                png.Channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each, hence 12 besides the data. The checksum
            // is stepped over, not verified.
            pos += 12 + len;
        }
        // The IDAT chunks together form one zlib stream, so they are joined first and decompressed
        // from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = png.Width * png.Channels, bpp = png.Channels;
        var px = new byte[stride * png.Height];
        for (int y = 0; y < png.Height; y++)
        {
            // Each decompressed row has a filter byte in front, so source rows are stride + 1
            // bytes apart while output rows are stride apart.
            int filter = src[y * (stride + 1)];
            int s = y * (stride + 1) + 1, d = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours (left, above, above left) come from px, the already restored
                // bytes, which is why rows and bytes must be handled in ascending order. Outside
                // the image they count as 0.
                int a = i >= bpp ? px[d + i - bpp] : 0;
                int b = y > 0 ? px[d + i - stride] : 0;
                int c = i >= bpp && y > 0 ? px[d + i - stride - bpp] : 0;
                int v = src[s + i];
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: 200 + 100 = 300
                // is stored as 44.
                px[d + i] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) >> 1),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }
        png.Pixels = px;
        return png;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

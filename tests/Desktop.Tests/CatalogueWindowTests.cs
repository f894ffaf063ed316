/*
 * Starts the desktop program as a separate process, lets it take catalogue pictures in a real
 * window, and reads the files back to check that they show different content. Exit codes and
 * output are the only other signs the tests have, so bad options are checked through them.
 */
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>The catalogue mode of the real desktop host, in a real window (under Xvfb where there is no display).</summary>
public class CatalogueWindowTests
{
    /// <summary>
    /// Counts distinct colours, four bytes a pixel, with red, green and blue packed into one number
    /// and alpha left out. Pure red, for example, becomes 255 × 65536 = 16711680.
    /// </summary>
    private static (int Colours, byte[] Pixels) Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length; i += 4)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return (colours.Count, image.Data);
    }

    [Fact]
    public void Several_pictures_in_one_run_each_show_their_own_state_and_language()
    {
        if (!HostProcess.CanOpenWindow(out var xvfb))
            return; // no display and no xvfb-run here (CI installs xvfb)
        var dir = Path.Combine(Path.GetTempPath(), "xq-catalogue-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The data folder lies inside the output folder, so one delete at the end removes
            // both.
            var run = HostProcess.Run("Xiangqi.Desktop.dll",
                ["--catalogue", dir, "--edition", "1", "--only", "UIMessageBoxPopup.two-buttons,UIYesNoMessageBoxPopup", "--contact-sheets"],
                env => env["XIANGQI_DATA_DIR"] = Path.Combine(dir, "data"), underXvfb: xvfb);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Errors}");
            Assert.Contains("edition 1: 4 pictures", run.Output);

            var shots = new[] { "en", "vi" }
                .SelectMany(_ => new[] { "UIMessageBoxPopup.two-buttons", "UIYesNoMessageBoxPopup.sign-out" }, (l, s) => Path.Combine(dir, "edition-1", l, s + ".png"))
                .Select(Read).ToList();
            // A blank or single-colour window would still produce a valid file, so the number of
            // colours is checked too.
            Assert.All(shots, s => Assert.True(s.Colours > 32, $"a picture has {s.Colours} colours"));
            // four different pictures: the second state is not the first one again, nor English the Vietnamese
            Assert.Equal(4, shots.Select(s => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(s.Pixels))).Distinct().Count());
            Assert.True(File.Exists(Path.Combine(dir, "edition-1", "sheets", "UIMessageBoxPopup.png")));
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Neither row asks for Xvfb or is skipped without a display, so the refusal must come before a
    /// window is needed. The catalogue's parser leaves "--edition" to others, yet a bad value has
    /// to end with the same exit code.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--catalogue", "x", "--only" }, "--only needs a value")]
    [InlineData(new[] { "--catalogue", "x", "--edition", "3" }, "--edition needs 0 or 1")]
    public void Bad_catalogue_options_exit_with_code_2(string[] args, string message)
    {
        var r = HostProcess.Run("Xiangqi.Desktop.dll", args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Errors);
    }
}

/*
 * Judges what the window really draws by running the desktop program on a virtual display and
 * reading back the picture it saves. Each test passes its own arguments to Screenshot, which
 * starts the program through XvfbRun and decodes the file with PngImage. Expected colours go
 * through Rgba, so that they are packed in the same way as the decoded pixels.
 */
namespace Kobrin.Desktop.Tests;

public class ScreenshotTests
{
    [XvfbFact]
    public void The_window_shows_a_drawn_screen_that_is_saved_as_a_screenshot()
    {
        var image = Screenshot("--after", "1");

        Assert.Equal((540, 1170), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 50, $"only {image.DistinctColours()} colours: the screen looks blank");
    }

    [XvfbFact]
    public void The_first_frame_already_shows_the_splash_picture_not_a_black_window()
    {
        var image = Screenshot("--after", "0");

        // The backdrop at the top, the dice of the mark and the title's gold letters.
        Assert.Equal(Rgba(Kobrin.Client.Scenes.Ui.Night), image.Pixels[2 * image.Width + image.Width / 2]);
        Assert.Contains(Rgba(Kobrin.Engine.Color.White), image.Pixels);
        Assert.Contains(Rgba(Kobrin.Client.Scenes.Ui.Gold), image.Pixels);
    }

    [XvfbFact]
    public void The_window_draws_colours_exactly_and_leaves_no_see_through_pixels()
    {
        var image = Screenshot("--showcase", "--after", "0.5");

        // Pixels are indexed as row times width plus column: at a width of 540, row 60 and column
        // 10 give 60 * 540 + 10 = 32410.
        Assert.Equal(Rgba(ShowcaseTheme.Brand), image.Pixels[60 * image.Width + 10]);
        Assert.Equal(Rgba(ShowcaseTheme.Page), image.Pixels[600 * image.Width + 5]);
        // The low byte is alpha, so a single pixel below 0xFF fails the test.
        Assert.DoesNotContain(image.Pixels, p => (p & 0xFF) != 0xFF);
    }

    /// <summary>Runs the program with a fresh data folder until it has saved its screenshot, and reads it.</summary>
    private static PngImage Screenshot(params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("kobrin-shot-");
        try
        {
            string png = Path.Combine(folder.FullName, "shot.png");
            var (exit, output) = XvfbRun.Desktop(TimeSpan.FromSeconds(60),
                ["--screenshot", png, "--data-dir", Path.Combine(folder.FullName, "data"), .. args]);

            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            Assert.True(File.Exists(png), $"no screenshot was written:\n{output}");
            // The pixels are in memory before the folder is deleted, so the image outlives its
            // file.
            return PngImage.Decode(File.ReadAllBytes(png));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Alpha is fixed at 0xFF whatever the colour holds: red 255, green 0, blue 0 becomes
    /// 0xFF0000FF.
    /// </summary>
    private static uint Rgba(Kobrin.Engine.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | 0xFF);
}

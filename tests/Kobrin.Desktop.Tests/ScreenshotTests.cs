namespace Kobrin.Desktop.Tests;

public class ScreenshotTests
{
    [XvfbFact]
    public void The_window_shows_a_drawn_screen_that_is_saved_as_a_screenshot()
    {
        var folder = Directory.CreateTempSubdirectory("kobrin-shot-");
        try
        {
            string png = Path.Combine(folder.FullName, "showcase.png");
            var (exit, output) = XvfbRun.Desktop(TimeSpan.FromSeconds(60),
                "--screenshot", png, "--after", "1", "--data-dir", Path.Combine(folder.FullName, "data"));

            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            Assert.True(File.Exists(png), $"no screenshot was written:\n{output}");
            var image = PngImage.Decode(File.ReadAllBytes(png));
            Assert.Equal((540, 1170), (image.Width, image.Height));
            Assert.True(image.DistinctColours() > 50, $"only {image.DistinctColours()} colours: the screen looks blank");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [XvfbFact]
    public void The_window_draws_colours_exactly_and_leaves_no_see_through_pixels()
    {
        var folder = Directory.CreateTempSubdirectory("kobrin-shot-");
        try
        {
            string png = Path.Combine(folder.FullName, "showcase.png");
            var (exit, output) = XvfbRun.Desktop(TimeSpan.FromSeconds(60),
                "--showcase", "--screenshot", png, "--after", "0.5", "--data-dir", Path.Combine(folder.FullName, "data"));
            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            var image = PngImage.Decode(File.ReadAllBytes(png));

            Assert.Equal(Rgba(ShowcaseTheme.Brand), image.Pixels[60 * image.Width + 10]);
            Assert.Equal(Rgba(ShowcaseTheme.Page), image.Pixels[600 * image.Width + 5]);
            Assert.DoesNotContain(image.Pixels, p => (p & 0xFF) != 0xFF);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static uint Rgba(Kobrin.Engine.Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | 0xFF);
}

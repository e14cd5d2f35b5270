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
}

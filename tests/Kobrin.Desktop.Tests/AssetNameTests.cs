/*
 * Checks two guards of the renderer: which names may be looked up in the asset folders, and which
 * image type a download's leading bytes show.
 */
using Kobrin.Engine.Raylib;

namespace Kobrin.Desktop.Tests;

public class AssetNameTests
{
    /// <summary>
    /// Both slash kinds and the drive colon are refused whatever system the test runs on.
    /// </summary>
    [Theory]
    [InlineData("ST_Gem_HUD", true)]
    [InlineData("Ads.png", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("sub\\name", false)]
    [InlineData("C:name", false)]
    public void Only_plain_names_are_looked_up_in_the_asset_folders(string name, bool plain)
    {
        Assert.Equal(plain, RaylibRenderer.IsPlainName(name));
    }

    /// <summary>
    /// The type comes from the signature bytes, so HTML or an empty download gives null.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, ".png")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, ".jpg")]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l' }, null)]
    [InlineData(new byte[0], null)]
    public void Downloaded_pictures_are_decoded_only_as_the_image_kind_they_are(byte[] bytes, string? kind)
    {
        Assert.Equal(kind, RaylibRenderer.ImageKind(bytes));
    }
}

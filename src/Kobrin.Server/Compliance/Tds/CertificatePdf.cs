/*
 * Turns a CertificateDetails into the bytes of a PDF. Render works down the page with a cursor y,
 * measured in points from the top, which the local functions Line and Row draw at and then
 * advance. Both also capture gfx, so once a page break replaces it they draw on the new page. The
 * font resolver must be in place before the first XFont is made, so Render starts with
 * UseEmbeddedFont.
 */
using System.Globalization;
using Kobrin.Server.Wallet;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>Draws a quarter's TDS certificate as a one-page A4 PDF (a second page and more for a long list).</summary>
public static class CertificatePdf
{
    /// <summary>
    /// Dates are printed in Indian time: 18:30 UTC on 31 March is already 1 April.
    /// </summary>
    private static readonly TimeSpan IndiaOffset = new(5, 30, 0);
    private static readonly object FontGate = new();

    public static byte[] Render(CertificateDetails c)
    {
        UseEmbeddedFont();
        using var document = new PdfDocument();
        document.Info.Title = $"TDS certificate {TaxYear.Label(c.Year)} Q{c.Quarter}";
        document.Info.Author = c.DeductorName;
        var regular = new XFont(EmbeddedFontResolver.Family, 10, XFontStyleEx.Regular);
        var bold = new XFont(EmbeddedFontResolver.Family, 10, XFontStyleEx.Bold);
        var title = new XFont(EmbeddedFontResolver.Family, 15, XFontStyleEx.Bold);

        var page = document.AddPage();
        var gfx = XGraphics.FromPdfPage(page);
        const double left = 50, right = 545;
        var y = 60.0;
        void Line(string text, XFont font, double x = left, double step = 16)
        {
            gfx.DrawString(text, font, XBrushes.Black, new XPoint(x, y));
            y += step;
        }

        Line("Certificate of tax deducted at source", title, step: 20);
        Line("on net winnings from online games (section 194BA of the Income Tax Act, 1961)", regular, step: 28);
        Line("Deductor", bold);
        Line(c.DeductorName, regular);
        Line("TAN: " + c.DeductorTan, regular);
        Line(c.DeductorAddress, regular, step: 24);
        Line("Deductee", bold);
        Line(c.PlayerName, regular);
        Line("PAN: " + c.MaskedPan, regular, step: 24);
        // The quarter's end is exclusive, so one millisecond is taken off to land in its last
        // month; a quarter running to the end of June would otherwise print "Jul".
        Line($"Financial year {TaxYear.Label(c.Year)}, quarter {c.Quarter} ({Month(TaxYear.QuarterStartMs(c.Year, c.Quarter))} to {Month(TaxYear.QuarterEndMs(c.Year, c.Quarter) - 1)})", bold, step: 24);

        double[] columns = [left, 220, 330, 450];
        // A row may have at most as many cells as there are columns, four here; a fifth would
        // index past the array.
        void Row(XFont font, params string[] cells)
        {
            for (var i = 0; i < cells.Length; i++)
                gfx.DrawString(cells[i], font, XBrushes.Black, new XPoint(columns[i], y));
            y += 16;
        }

        Row(bold, "Transaction", "Date", "Net winnings", "TDS");
        // Row has already moved y on by 16, so y - 12 puts the rule 4 points below the baseline of
        // the headings.
        gfx.DrawLine(XPens.Gray, left, y - 12, right, y - 12);
        foreach (var d in c.Deductions)
        {
            // Tested before drawing. The first row stands at 276 and rows are 16 apart, so page
            // one takes 32 rows, the last at 772; the 33rd would stand at 788 and opens a new page
            // at 60. The old page's graphics object is disposed before the next one is made.
            if (y > 780)
            {
                gfx.Dispose();
                page = document.AddPage();
                gfx = XGraphics.FromPdfPage(page);
                y = 60;
            }
            Row(regular, d.TransactionId, Day(d.DeductedAt), "Rs " + Money.Text(d.NetWinningsPaise), "Rs " + Money.Text(d.TdsPaise));
        }
        gfx.DrawLine(XPens.Gray, left, y - 12, right, y - 12);
        // The sums run over the whole list, not one page, and an empty list gives zero totals.
        Row(bold, "Total", "", "Rs " + Money.Text(c.Deductions.Sum(d => d.NetWinningsPaise)), "Rs " + Money.Text(c.Deductions.Sum(d => d.TdsPaise)));
        y += 16;
        Line($"Issued on {Day(c.IssuedAt)}.", regular);
        Line("The tax deducted is deposited with the Government of India against the PAN above.", regular);
        // Done by hand because gfx is reassigned at page breaks, which a using variable does not
        // allow. The last page's drawing has to be finished before Save.
        gfx.Dispose();

        using var output = new MemoryStream();
        document.Save(output, closeStream: false);
        return output.ToArray();
    }

    private static string Day(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(IndiaOffset).ToString("dd MMM yyyy", CultureInfo.InvariantCulture);

    private static string Month(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(IndiaOffset).ToString("MMM yyyy", CultureInfo.InvariantCulture);

    // The resolver is process-wide in the PDF library and may be set only once.
    private static void UseEmbeddedFont()
    {
        // Certificates may be rendered in parallel; without the lock two threads could both find
        // the resolver missing and both set it. Later calls find it in place and change nothing.
        lock (FontGate)
        {
            if (GlobalFontSettings.FontResolver is not EmbeddedFontResolver)
                GlobalFontSettings.FontResolver = new EmbeddedFontResolver();
        }
    }
}

using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Tds;

namespace Kobrin.Client.Wallet;

/// <summary>One quarter of the certificate list: its months, its TDS and whether its certificate is ready; tapping it opens its deductions.</summary>
public sealed class CertificateData : Node
{
    public const float Height = 112;

    public readonly Button transactionButton;
    public readonly Label txtAvailableDate, txtTDSAmount, txtDuration;

    public CertificateData(string financialYear, CertiContent quarter) : base("CertificateRow")
    {
        Size = new Vector2(0, Height);
        FinancialYear = financialYear;
        Quarter = quarter;
        transactionButton = Add(new Button("TransactionButton") { Color = Ui.Paper, CornerRadius = 18, FillParent = true });
        txtDuration = Add(Ui.Text("Duration", QuarterRange.Text(quarter.quarter), 24, Ui.Ink, TextAlign.Left)
            .At(Vector2.Zero, new Vector2(20, 12), new Vector2(300, 34)));
        txtTDSAmount = Add(Ui.Text("Amount", "TDS : $" + Money.Shortest(quarter.tds_collected_amount), 22, Ui.Link, TextAlign.Right)
            .At(new Vector2(1, 0), new Vector2(-50, 12), new Vector2(150, 34)));
        txtAvailableDate = Add(Ui.Text("Available", quarter.certificate_available_message ?? "", 18, Ui.Muted, TextAlign.Left)
            .At(Vector2.Zero, new Vector2(20, 52), new Vector2(380, 48)));
        txtAvailableDate.Wrap = true;
        txtAvailableDate.VerticalAlign = TextVerticalAlign.Top;
        Add(Ui.Text("Chevron", ">", 30, Ui.Muted).At(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(30, 50)));
    }

    public string FinancialYear { get; }
    public CertiContent Quarter { get; }

    public override void Update(double dt)
    {
        // Rows are laid out by the list, which sets their width; the texts hold their own.
        txtAvailableDate.Size = new Vector2(Math.Max(0, Size.X - 70), txtAvailableDate.Size.Y);
    }
}

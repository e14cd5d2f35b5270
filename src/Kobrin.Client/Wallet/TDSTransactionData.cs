/*
 * Draws one deduction as a fixed-height row, with the transaction id on the left and the amount on
 * the right over a rounded background. The row is filled once from its content and has no update
 * method, so TDSTransaction adds a new one for each deduction.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.Tds;

namespace Kobrin.Client.Wallet;

/// <summary>One deduction of a quarter: the withdrawal it was taken from and the TDS.</summary>
public sealed class TDSTransactionData : Node
{
    public const float Height = 64;

    public readonly Label txtTransactionID, txtAmount;

    /// <summary>
    /// Content must not be null; the caller filters null entries out. A missing id gives an empty
    /// label.
    /// </summary>
    public TDSTransactionData(TransactionContent content) : base("TransactionRow")
    {
        Size = new Vector2(0, Height);
        Add(new ImageNode("Back") { Color = Ui.Paper, CornerRadius = 14, FillParent = true });
        txtTransactionID = Add(Ui.Text("TransactionId", content.transaction_id ?? "", 20, Ui.Ink, TextAlign.Left)
            .At(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(300, 40)));
        txtAmount = Add(Ui.Text("Amount", "$" + content.tds_collected_amount, 22, Ui.Link, TextAlign.Right)
            .At(new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(120, 40)));
    }
}

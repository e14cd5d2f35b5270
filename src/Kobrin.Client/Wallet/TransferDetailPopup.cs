/*
 * Lays out five captioned fields under the name and heading a subclass passes in; SetData then
 * runs the shared opening step and fills them from ready-made strings.
 */
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.Wallet;

/// <summary>A withdrawal or its refund: where the money went, how the transfer stands and how much it was.</summary>
public abstract class TransferDetailPopup : TransactionDetailPopup
{
    public readonly Label transId, transferTo, status, winningDate, deductAmount;

    protected TransferDetailPopup(KobrinApp app, string name, string heading) : base(app, name, heading)
    {
        transId = Field("TransactionId", "Transaction ID", 0);
        transferTo = Field("TransferTo", "Transfer To", 1);
        status = Field("Status", "Status", 2);
        winningDate = Field("Date", "Date", 3);
        deductAmount = Field("Amount", "Amount", 4);
    }

    public void SetData(string? transactionId, string? transferToName, string? transactionStatus, string? date, string? amount)
    {
        Opened();
        // Null becomes empty text, so the inherited property and its label hold the same non-null
        // value.
        TransactionId = transactionId ?? "";
        transId.Text = TransactionId;
        transferTo.Text = transferToName ?? "";
        status.Text = transactionStatus ?? "";
        winningDate.Text = date ?? "";
        // A null amount adds nothing, which leaves the currency icon alone in the field.
        deductAmount.Text = Constants.RuppesIcon + amount;
    }
}

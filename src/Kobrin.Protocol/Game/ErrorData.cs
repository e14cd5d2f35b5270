namespace Kobrin.Protocol.Game;

/// <summary>The "error" member of a failed reply: "code" is "ER" and five digits.</summary>
public class ErrorData
{
    public string? code;
    public string? message;

    public ErrorData()
    {
    }

    public ErrorData(string code, string message)
    {
        this.code = code;
        this.message = message;
    }
}

namespace Kobrin.Server;

public static class Program
{
    public static void Main(string[] args)
    {
        var app = WebApplication.CreateBuilder(args).Build();
        app.MapGet("/backbone/api/v1/splash/health/", () => Results.Ok());
        app.Run();
    }
}

namespace Kobrin.Desktop;

public static class Program
{
    public static void Main() => Console.WriteLine("Kobrin");
}

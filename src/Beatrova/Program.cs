namespace Beatrova;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Beatrova " + string.Join(' ', args));
        return 0;
    }
}

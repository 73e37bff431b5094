namespace Duskblade.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Duskblade");
        return 0;
    }
}

// Program — the desktop entry point (the window and renderer come next).
namespace Quorvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("Quorvale");
        return 0;
    }
}

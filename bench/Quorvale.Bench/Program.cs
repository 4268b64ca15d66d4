// Program — benchmark groups: `dotnet run -c Release --project bench/Quorvale.Bench -- NAME`.
namespace Quorvale.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("no benchmark groups yet");
        return 0;
    }
}

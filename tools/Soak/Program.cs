/*
 * Turns the command line into options, prints the usage or a parse error where that applies, and
 * otherwise returns the soak's verdict as the exit code.
 */
namespace Soak;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = SoakOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Soak: " + error);
            Console.Error.WriteLine(SoakOptions.Usage);
            return SoakRun.ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(SoakOptions.Usage);
            return SoakRun.ExitOk;
        }
        return new SoakRun(options).Run();
    }
}

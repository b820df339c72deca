/*
 * Installs two last-resort handlers, which log unhandled exceptions and unobserved task failures,
 * before App.Run does the work and supplies the exit code.
 */
using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Log.Exception(ex);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Warning("Unobserved task failure: " + e.Exception.GetBaseException().Message);
            e.SetObserved();
        };
        return App.Run(args);
    }
}

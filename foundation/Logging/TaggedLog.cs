using Engine;

namespace Vandrik.Foundation;

/// <summary>The SDK's tagged log lines; both tags are written at information level.</summary>
public static class TaggedLog
{
    public const string LogPrefix = "<color=#05f3cbff>VandrikLog</color> ";
    public const string ErrorPrefix = "<color=#e23d0bff>VandrikError</color> ";

    public static void Info(string message) => Log.Info(LogPrefix + message);

    public static void Error(string message) => Log.Info(ErrorPrefix + message);
}

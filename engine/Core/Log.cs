namespace Ripsaw.Engine;

/// <summary>Static view of the current runtime's error log.</summary>
public static class Log
{
    public static void Info(string message) => Runtime.Current.Log.Info(message);
    public static void Warning(string message) => Runtime.Current.Log.Warning(message);
    public static void Error(string message) => Runtime.Current.Log.Error(message);
}

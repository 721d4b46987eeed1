namespace Brickfort.Platform;

public sealed class LogService
{
    public void Info(string text) => Console.WriteLine("info: " + text);
    public void Error(string text) => Console.WriteLine("error: " + text);
}

namespace Crossmere.Engine.Services;

/// <summary>The debug log: standard error and a log file in the data folder. Lines may come from any thread (background writes log their outcome).</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}

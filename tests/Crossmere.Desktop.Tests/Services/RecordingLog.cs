/*
 * Keeps each message in a list for its level, in the order logged, so tests can check what was
 * reported.
 */
using Crossmere.Engine.Services;

namespace Crossmere.Desktop.Tests.Services;

internal sealed class RecordingLog : ILog
{
    public List<string> Infos { get; } = [];
    public List<string> Warnings { get; } = [];
    public List<string> Errors { get; } = [];

    public void Info(string message) => Infos.Add(message);
    public void Warn(string message) => Warnings.Add(message);
    public void Error(string message) => Errors.Add(message);
}

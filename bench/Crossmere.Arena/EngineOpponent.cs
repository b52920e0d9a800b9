using System.Diagnostics;
using System.Globalization;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Arena;

/// <summary>
/// An outside program that speaks the engine protocol, as a player: before each of its moves it is
/// given the whole position and asked for a move within the references' time.
/// </summary>
public sealed class EngineOpponent : IComputerPlayer, IDisposable
{
    private readonly Process _process;
    private readonly TimeSpan _budget;

    public EngineOpponent(string command, TimeSpan budget)
    {
        _budget = budget;
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The command is the arena user's own, run as they typed it.
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        _process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {command}");
    }

    public SeatKind Level => SeatKind.Person;

    public int ChooseCell(MatchRules rules, Random random)
    {
        Ask(EngineProtocol.PositionLine(rules));
        var answer = Ask($"go ms {_budget.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)}");
        var parts = answer.Split(' ');
        if (parts.Length < 3 || parts[0] != "move")
            throw new InvalidOperationException($"the opponent answered \"{answer}\" to go");
        return MatchRules.Index(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private string Ask(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
        var answer = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the opponent has gone");
        if (answer.StartsWith("error", StringComparison.Ordinal))
            throw new InvalidOperationException($"the opponent answered \"{answer}\" to \"{line}\"");
        return answer;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("quit");
            _process.StandardInput.Close();
            if (!_process.WaitForExit(2000))
                _process.Kill();
        }
        catch (IOException)
        {
        }

        _process.Dispose();
    }
}

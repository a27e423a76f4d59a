using System.Globalization;

namespace Roadwise.Benchmarks;

/// <summary>
/// A benchmark's command line: flags, and options that take the word after them. Anything else
/// (an option with its word missing or refused, too) is named on standard error with the usage,
/// and <see cref="Parse"/> says false: the benchmark then exits 2.
/// </summary>
public sealed class BenchmarkArgs
{
    private readonly string _command;
    private readonly string _usage;
    private readonly Dictionary<string, Action> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, bool>> _options = new(StringComparer.Ordinal);

    /// <param name="command">How messages name the benchmark ("render city").</param>
    /// <param name="usage">What it takes, as the message shows it ("[--frames N] [--smoke]").</param>
    public BenchmarkArgs(string command, string usage)
    {
        _command = command;
        _usage = usage;
    }

    public BenchmarkArgs Flag(string name, Action set)
    {
        _flags.Add(name, set);
        return this;
    }

    /// <summary>An option whose word <paramref name="take"/> may refuse (false).</summary>
    public BenchmarkArgs Option(string name, Func<string, bool> take)
    {
        _options.Add(name, take);
        return this;
    }

    public BenchmarkArgs Option(string name, Action<string> set) => Option(name, word =>
    {
        set(word);
        return true;
    });

    public BenchmarkArgs Int(string name, Action<int> set) => Option(name, word => set(int.Parse(word, CultureInfo.InvariantCulture)));

    public bool Parse(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (_flags.TryGetValue(args[i], out var set))
            {
                set();
                continue;
            }
            if (i + 1 < args.Length && _options.TryGetValue(args[i], out var take) && take(args[i + 1]))
            {
                i++;
                continue;
            }
            Console.Error.WriteLine($"{_command}: unknown argument '{args[i]}'; use {_usage}");
            return false;
        }
        return true;
    }
}

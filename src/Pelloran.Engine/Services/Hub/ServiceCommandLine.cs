namespace Pelloran.Engine.Services.Hub;

/// <summary>The command-line options of the stand-ins: <c>--services FILE</c> and <c>--service key=value</c> (repeatable).</summary>
public sealed class ServiceCommandLine
{
    /// <summary>The file given with <c>--services</c>, or null for <c>&lt;data&gt;/services.json</c>.</summary>
    public string? File { get; private set; }

    /// <summary>The <c>key=value</c> pairs, in the order given.</summary>
    public List<string> Overrides { get; } = new();

    /// <summary>Lines for <c>--help</c>.</summary>
    public static readonly string[] HelpLines =
    [
        "--services FILE        service stand-in configuration (default <data>/services.json)",
        "--service KEY=VALUE    one stand-in setting, e.g. ads.rewarded.ready=after:5 (repeatable)",
    ];

    /// <summary>
    /// Takes the option at <paramref name="index"/> when it is one of ours, moving the index past its value.
    /// A missing value throws, naming the option.
    /// </summary>
    public bool TryTake(IReadOnlyList<string> args, ref int index)
    {
        var a = args[index];
        string? inline = null;
        var eq = a.IndexOf('=');
        var name = a;
        if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0 && (a.StartsWith("--services=", StringComparison.Ordinal) || a.StartsWith("--service=", StringComparison.Ordinal)))
        {
            name = a[..eq];
            inline = a[(eq + 1)..];
        }
        if (name != "--services" && name != "--service") return false;
        string value;
        if (inline is not null) value = inline;
        else
        {
            if (index + 1 >= args.Count) throw new ArgumentException($"{name} needs a value");
            value = args[++index];
        }
        if (name == "--services") File = value;
        else Overrides.Add(value);
        return true;
    }

    /// <summary>Splits the arguments into ours and the rest, which keep their order.</summary>
    public static ServiceCommandLine Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var cl = new ServiceCommandLine();
        rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
            if (!cl.TryTake(args, ref i)) rest.Add(args[i]);
        return cl;
    }

    /// <summary>
    /// The options these arguments select, read from the data folder's file unless another was given. The
    /// program reads them before its log is open, so their warnings wait for the boot to log them.
    /// </summary>
    public ServiceOptions Load(string? dataFolder) => ServiceOptions.Load(dataFolder, File, Overrides, holdWarnings: true);
}

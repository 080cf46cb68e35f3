using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Varnex.Local.Cli;

/// <summary>
/// What the local tools' command lines share: strict parsing (an unknown, repeated or malformed argument is an error
/// that names itself) and one exit code for a bad command line.
/// </summary>
public static class Switches
{
    /// <summary>The exit code of a bad command line.</summary>
    public const int BadUsage = 2;

    /// <summary>
    /// Parses the arguments and runs the chosen command's action. Every parse error is printed on its own line with a
    /// pointer to --help, and the result is <see cref="BadUsage"/>.
    /// </summary>
    public static int Run(RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        Invoke(root.Parse(args), output, errors);

    /// <summary>Runs what was parsed: the errors, or the help, or the chosen command's action.</summary>
    public static int Invoke(ParseResult result, TextWriter output, TextWriter errors)
    {
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                errors.WriteLine(error.Message);
            }
            errors.WriteLine("--help lists the arguments");
            return BadUsage;
        }
        // no exception handler of the parser's own: an action reports its own failures, anything else is a fault
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    /// <summary>An option taking a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Number(string name, string description, int min, int max, int fallback, string helpName = "N") => new(name)
    {
        Description = description,
        HelpName = helpName,
        DefaultValueFactory = _ => fallback,
        CustomParser = result => ParseNumber(result, name, min, max, fallback),
    };

    /// <summary>A TCP port; 0 lets the system choose one.</summary>
    public static Option<int> Port(string name, string description) => Number(name, description, 0, 65535, 0, "PORT");

    private static int ParseNumber(ArgumentResult result, string name, int min, int max, int fallback)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }
        result.AddError($"{name} {text}: expected a whole number from {min} to {max}");
        return fallback;
    }
}

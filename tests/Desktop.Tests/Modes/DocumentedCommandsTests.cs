/*
 * Turns command lines found in the documentation into test cases and runs them inside the test
 * process. Commands cuts the arguments out of each matching line, Split breaks them into a list as
 * a shell would, and the theory parses that list with HostOptions and calls the chosen mode's Run
 * directly, expecting exit code 0. Rewording a command in the documents therefore changes which
 * cases exist.
 */
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Modes;
using RescueStation.Game;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>
/// The monkey, script and check commands that README.md, docs/modes.md and docs/adding-a-scene.md show run clean on the shipped content, as
/// written (headless added where a command opens a window: the monkey plays the same events either way).
/// </summary>
[Collection(GameProcessState.Name)]
public class DocumentedCommandsTests
{
    private static string Repository => Path.GetDirectoryName(ModeFixtures.GameContent)!;

    /// <summary>Every command line of the two documents that starts the executable in one of these modes.</summary>
    public static TheoryData<string> Commands()
    {
        var data = new TheoryData<string>();
        foreach (var doc in new[] { "README.md", Path.Combine("docs", "modes.md"), Path.Combine("docs", "adding-a-scene.md") })
        {
            foreach (var raw in File.ReadLines(Path.Combine(Repository, doc)))
            {
                var line = raw.Trim().Trim('`');
                var at = line.IndexOf("RescueStation.Desktop", StringComparison.Ordinal);
                // Lines that begin with a bar, as Markdown table rows do, are skipped even if they
                // name the executable.
                if (at < 0 || line.StartsWith('|')) continue;
                var args = line[(at + "RescueStation.Desktop".Length)..];
                // With "RescueStation.Desktop.dll --check" the rest starts with ".dll", whose 4
                // characters are dropped to leave " --check".
                if (args.StartsWith(".dll", StringComparison.Ordinal)) args = args[4..];
                // A trailing shell comment is cut only where a space precedes the hash, so a hash
                // inside an argument stays.
                var hash = args.IndexOf(" #", StringComparison.Ordinal);
                if (hash >= 0) args = args[..hash];
                args = args.Trim().TrimEnd('`').Trim();
                // A check with --content is left out because the check branch below always reads
                // the shipped content, whatever the options say.
                if (args.Contains("--monkey") || args.Contains("--script") || (args.StartsWith("--check", StringComparison.Ordinal) && !args.Contains("--content")))
                    data.Add(args);
            }
        }
        return data;
    }

    /// <summary>
    /// Quotes group words and are dropped: --a "b c" gives --a and b c. Runs of spaces, and an
    /// empty pair of quotes, give no argument.
    /// </summary>
    private static List<string> Split(string args)
    {
        var parts = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var ch in args)
        {
            if (ch == '"') { quoted = !quoted; continue; }
            if (ch == ' ' && !quoted)
            {
                if (current.Length > 0) parts.Add(current.ToString());
                current.Clear();
                continue;
            }
            current.Append(ch);
        }
        if (current.Length > 0) parts.Add(current.ToString());
        return parts;
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_documented_command_runs_clean_on_the_shipped_content(string command)
    {
        // Documented paths are relative to the repository, which need not be the working directory
        // of the tests.
        var args = Split(command).Select(a => a.StartsWith("tests/", StringComparison.Ordinal) ? Path.Combine(Repository, a) : a).ToList();
        if (!args.Contains("--headless") && !args.Contains("--check")) args.Add("--headless");
        var options = HostOptions.Parse(args, out var error);
        Assert.True(options is not null, error);
        var output = new StringWriter();
        var exit = options.Mode switch
        {
            RunMode.Monkey => MonkeyMode.Run(options, ModeFixtures.GameContent, output),
            RunMode.Script => ScriptMode.Run(options, ModeFixtures.GameContent, output),
            _ => CheckMode.Run(GameContent.CreateSceneSource(ModeFixtures.GameContent), GameContent.AddContracts, output),
        };
        Assert.True(exit == 0, $"{command}\n{output}");
    }
}

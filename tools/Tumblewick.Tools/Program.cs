using System.Reflection;
using Tumblewick.Tools;

// Content tools. Each command is a class implementing ITool in this project, found by name, so a
// new tool is one new file and nobody edits a shared switch.
var tools = typeof(ITool).Assembly.GetTypes()
    .Where(t => typeof(ITool).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
    .Select(t => (ITool)Activator.CreateInstance(t)!)
    .OrderBy(t => t.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
{
    Console.WriteLine("usage: tumblewick-tools <command> [options]");
    Console.WriteLine();
    foreach (var t in tools) Console.WriteLine($"  {t.Name,-16} {t.Summary}");
    return args.Length == 0 ? 2 : 0;
}

var tool = tools.FirstOrDefault(t => t.Name == args[0]);
if (tool == null)
{
    Console.Error.WriteLine($"tumblewick-tools: unknown command '{args[0]}' (try --help)");
    return 2;
}
try
{
    return tool.Run(args.Skip(1).ToArray());
}
catch (Exception e) when (e is IOException or FormatException or ArgumentException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{tool.Name}: {e.Message}");
    return 1;
}

namespace Tumblewick.Tools
{
    /// <summary>One command of the content tools.</summary>
    public interface ITool
    {
        /// <summary>The command word, e.g. "contact-sheet".</summary>
        string Name { get; }
        /// <summary>One line for --help.</summary>
        string Summary { get; }
        /// <summary>Runs with the arguments after the command word; returns the exit code.</summary>
        int Run(string[] args);
    }
}

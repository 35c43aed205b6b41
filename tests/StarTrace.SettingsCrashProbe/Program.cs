using System.Globalization;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.SettingsCrashProbe;

// A child process for the stored-settings crash tests: it writes settings and reports each
// completed set on standard output, so the test can kill it at any moment and check the file.
//   count <dir>                      : sets "counter" to ever larger values, printing each one after its set returns
//   set <dir> <int|float|text> <key> <value> : sets one value, prints "set", then waits to be killed
// Error log lines are printed as "error: ..." so the test sees them.

if (args.Length < 2) return Usage();
var log = new Log();
log.AddSink(new StdoutErrors());
var settings = StoredSettings.Open(args[1], log);

switch (args[0])
{
    case "count" when args.Length == 2:
        settings.SetString(CrashProbeKeys.Padding, CrashProbeKeys.PaddingText);
        int start = settings.GetInt(CrashProbeKeys.Counter);
        Console.WriteLine("ready " + start.ToString(CultureInfo.InvariantCulture));
        for (int v = start + 1; ; v++)
        {
            settings.SetInt(CrashProbeKeys.Counter, v);
            Console.WriteLine(v.ToString(CultureInfo.InvariantCulture));
        }
    case "set" when args.Length == 5:
        var (kind, key, text) = (args[2], args[3], args[4]);
        switch (kind)
        {
            case "int": settings.SetInt(key, int.Parse(text, CultureInfo.InvariantCulture)); break;
            case "float": settings.SetFloat(key, float.Parse(text, CultureInfo.InvariantCulture)); break;
            case "text": settings.SetString(key, text); break;
            default: return Usage();
        }
        Console.WriteLine("set");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    default:
        return Usage();
}

static int Usage()
{
    Console.Error.WriteLine("usage: count <dir> | set <dir> <int|float|text> <key> <value>");
    return 2;
}

using Udoriz.Engine;

// Usage: Udoriz.PrefsStress <store file>
// Each round stores a counter and a long string derived from it, saves as the engine does at the
// end of a frame, and only then reports the counter on stdout.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Udoriz.PrefsStress <store file>");
    return 2;
}

var store = new PreferenceStore(args[0], Console.Error.WriteLine);
for (int n = store.GetInt(StressState.CounterKey) + 1; ; n++)
{
    store.SetInt(StressState.CounterKey, n);
    store.SetString(StressState.TextKey, StressState.TextFor(n));
    store.SaveIfDirty();
    Console.WriteLine(n);
}

public static class StressState
{
    public const string CounterKey = "Counter";
    public const string TextKey = "Text";

    // Tens of kilobytes whose length and content both change with n, so a file mixing two rounds
    // or cut short cannot pass for a whole one.
    public static string TextFor(int n)
    {
        int length = 20_000 + n * 7919 % 40_000;
        string unit = $"{n}·é-";
        return string.Concat(Enumerable.Repeat(unit, length / unit.Length + 1))[..length];
    }
}

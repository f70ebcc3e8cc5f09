using System.Globalization;
using Hearth;

namespace PersistenceChild;

/// <summary>
/// Saves the preference file over and over until killed, so tests can check that a kill at any moment leaves a
/// whole file. Each save writes one generation: every entry is derived from the number under "generation".
/// It opens the file as the running game does, holding the folder's lock, so a killed child must not keep the next
/// one from saving. After each save it prints "saved N".
/// </summary>
public static class Program
{
    public const string GenerationKey = "generation";

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: PersistenceChild PREFS_FILE ENTRY_COUNT");
            return 2;
        }

        string path = args[0];
        int entries = int.Parse(args[1], CultureInfo.InvariantCulture);
        using FilePreferenceStore store = FilePreferenceStore.OpenExclusive(path);
        if (store.IsSecondInstance)
        {
            Console.Error.WriteLine("the folder's lock is still held by another process");
            return 3;
        }

        int generation = store.GetInt(GenerationKey);
        Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            generation++;
            Fill(store, generation, entries);
            if (!store.Save())
            {
                return 1;
            }

            Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>Every value depends on the generation; the text lengths too, so the file size changes each time.</summary>
    public static void Fill(PreferenceStore store, int generation, int entries)
    {
        store.SetInt(GenerationKey, generation);
        for (int k = 0; k < entries; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            store.SetInt("int" + n, (generation * 7919) + k);
            store.SetFloat("float" + n, (generation * 0.25f) + k);
            store.SetString("text" + n, new string((char)('a' + ((generation + k) % 26)), ((generation * 13) + k) % 97));
        }
    }
}

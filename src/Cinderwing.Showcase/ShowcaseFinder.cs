/*
 * Makes one instance of each concrete IShowcase in this assembly that has a public parameterless
 * constructor, so a new screen needs no registration; All returns them sorted by name and Find
 * searches such a list.
 */
namespace Cinderwing.Showcase;

/// <summary>Finds the demonstration screens of this executable by their names.</summary>
internal static class ShowcaseFinder
{
    public static List<IShowcase> All()
    {
        var list = new List<IShowcase>();
        foreach (var t in typeof(ShowcaseFinder).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IShowcase).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            // A constructor that throws costs only its own screen; GetBaseException unwraps the
            // reflection exception to show the real cause.
            try { list.Add((IShowcase)Activator.CreateInstance(t)!); }
            catch (Exception e) { Console.Error.WriteLine($"cinderwing: showcase {t.Name} is unavailable ({e.GetBaseException().Message})."); }
        }
        list.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        return list;
    }

    public static IShowcase? Find(IEnumerable<IShowcase> all, string name) =>
        all.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}

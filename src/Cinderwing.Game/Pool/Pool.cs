using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>One pool definition: the name callers pass, what is copied and how many copies.</summary>
public sealed class Pool
{
    public string tag = "";
    public Template? template;
    public int size;

    public Pool() { }

    public Pool(string tag, Template? template, int size)
    {
        this.tag = tag;
        this.template = template;
        this.size = size;
    }

    public override string ToString() => $"Pool {tag} x{size}";
}

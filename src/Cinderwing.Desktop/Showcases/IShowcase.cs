using Cinderwing.Engine;

namespace Cinderwing.Desktop.Showcases;

/// <summary>A demonstration screen opened with --showcase NAME; found by reflection.</summary>
internal interface IShowcase
{
    string Name { get; }
    void Build(Simulation sim);
}

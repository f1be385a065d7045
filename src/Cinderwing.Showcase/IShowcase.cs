using Cinderwing.Desktop;

namespace Cinderwing.Showcase;

/// <summary>A demonstration screen, opened by its <see cref="IHostedScreen.Name"/>; found by reflection.</summary>
internal interface IShowcase : IHostedScreen
{
}

using System.Numerics;
using Ringway.Packages.Ads;

namespace Ringway.Desktop;

/// <summary>The house ad networks' full-screen ad, as the host frame routes to it (its buttons are laid out as the window draws them).</summary>
public sealed class HouseAdCover(HouseAdNetworks networks) : IHostAdCover
{
    public bool Covers => !networks.Headless && networks.Showing is not null;
    public void Press(Vector2 reference) => AdOverlayLayout.Press(networks, reference);
    public void Close() => networks.CloseShown();
}

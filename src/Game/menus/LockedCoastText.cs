using System.Globalization;
using GlobalStatsLib;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>Shows the price of one kind of thing on this object's label, in the plain number form (50 reads "50").</summary>
public sealed class LockedCoastText : Component
{
    public coastType ThisType;

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = GlobalStats.GetPrceForType(ThisType).ToString(CultureInfo.InvariantCulture);
    }
}

using System.Globalization;

namespace Holdem.DevTools;

/// <summary>One row of the received-message overlay: a message id and its arrivals since the last reset.</summary>
public sealed class NetCheckItems
{
    public int id;
    public int count;
    /// <summary>The row on the screen; none until the overlay is shown with the row in it.</summary>
    public NetCheckItemCmp? cmp;

    /// <summary>"&lt;id&gt;X&lt;count&gt;", for example "10009X3".</summary>
    public string GetStr() => id.ToString(CultureInfo.InvariantCulture) + "X" + count.ToString(CultureInfo.InvariantCulture);
}

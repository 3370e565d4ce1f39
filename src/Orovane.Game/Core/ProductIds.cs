using System.Globalization;
using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>
/// A purchase button's store product: the app's prefix, the button's name and, for every theme but the
/// first, the theme number (tamrin4_10, tamrin4_10_2). Every seller names its products this way.
/// </summary>
public static class ProductIds
{
    public static string For(string iapApp, int idApp, string name) =>
        idApp == 0 ? iapApp + "_" + name : iapApp + "_" + name + "_" + idApp.ToString(CultureInfo.InvariantCulture);

    /// <summary>The product of <paramref name="name"/> for the theme and prefix the store holds.</summary>
    public static string For(IPreferences prefs, string name) =>
        For(prefs.GetString(StoreKeys.IAP_APP), prefs.GetInt(StoreKeys.ID_APP), name);
}

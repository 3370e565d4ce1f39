using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Server;

// The social SDK at every start: initialise it (or report the app activated) and, for a player still
// logged in from an earlier run, refresh the stored identity.
public partial class CS_SERVER
{
    /// <summary>Initialises the SDK, or tells an initialised one the app was activated.</summary>
    public void FacebookStart()
    {
        if (FB is null)
        {
            Log.Info("SOCIAL: no social network on this platform");
            return;
        }
        if (FB.IsInitialized) FB.ActivateApp();
        else FB.Init(InitCallback, OnHideUnity);
    }

    public void InitCallback()
    {
        if (FB is null) return;
        if (!FB.IsInitialized)
        {
            Log.Warn("Failed to Initialize the Facebook SDK");
            return;
        }
        FB.ActivateApp();
        if (FB.IsLoggedIn) CARGAR_PERFIL();
    }

    public void CARGAR_PERFIL()
    {
        FB!.API("/me?fields=id,first_name,last_name,gender,email", GraphMethod.GET, graphCallback);
        FB.API("/me/picture?type=square&height=128&width=128", GraphMethod.GET, ProfilePhotoCallback);
    }

    public void graphCallback(GraphResult result)
    {
        Log.Info("GRAPH " + Clip(result.Error is null ? result.RawResult : "error: " + result.Error, 400));
        var r = result.ResultDictionary;
        if (r is null) return;
        if (GraphJson.Text(r.GetValueOrDefault("id")) is { } id) Prefs.SetString(StoreKeys.ID_FACEBOOK, id);
        if (GraphJson.Text(r.GetValueOrDefault("first_name")) is { } first) Prefs.SetString(StoreKeys.NAME_FACEBOOK, first);
        if (GraphJson.Text(r.GetValueOrDefault("gender")) is { } gender) Log.Info("GENDER " + gender);
        if (GraphJson.Text(r.GetValueOrDefault("email")) is { } email) Prefs.SetString(StoreKeys.EMAIL_FACEBOOK, email);
    }

    // The 128 x 128 square is asked for with the profile; nothing uses it.
    public void ProfilePhotoCallback(GraphResult result) =>
        Log.Info("PROFILE PHOTO " + (result.Error is null ? (result.Bytes?.Length ?? 0) + " bytes" : "error: " + result.Error));

    /// <summary>The SDK's screens cover the game (false) or uncover it (true): everything timed stands still meanwhile.</summary>
    public void OnHideUnity(bool isGameShown) => Scheduler.TimeScale = isGameShown ? 1f : 0f;
}

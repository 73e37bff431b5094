using Duskblade.Engine;
using Duskblade.Game.Services;

namespace Duskblade.Game.Economy;

/// <summary>
/// A scene component's subscription to the cloud save on the object tagged "IAPManager". That
/// object outlives the scene, so the subscription is dropped when the component goes.
/// </summary>
internal sealed class CloudListener
{
    private ICloudDataLoaded? source;
    private Action<SaveData>? handler;

    /// <summary>The cloud save found, or null when the scene has none.</summary>
    public ICloudDataLoaded? Subscribe(World world, Action<SaveData> onLoaded)
    {
        Unsubscribe();
        var iap = world.FindWithTag("IAPManager");
        if (iap == null) return null;
        source = iap.GetComponent<ICloudDataLoaded>();
        if (source == null) return null;
        handler = onLoaded;
        source.OnDataLoaded += handler;
        return source;
    }

    public void Unsubscribe()
    {
        if (source != null && handler != null) source.OnDataLoaded -= handler;
        source = null;
        handler = null;
    }
}

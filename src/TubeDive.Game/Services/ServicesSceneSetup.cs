using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Services;

/// <summary>
/// Scene authoring for the loading scene: the cloud-services initializer with its push
/// listener, and the single instances of remote configuration and web requests, all kept
/// across scene loads. For the loading scene's builder to call.
/// </summary>
public static class ServicesSceneSetup
{
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var cloud = scene.CreateObject("CloudServices");
        var push = cloud.AddComponent<PushNotifications>();
        cloud.AddComponent<CloudServicesInitializer>().remoteNotification = push;

        scene.CreateObject("RemoteConfigController").AddComponent<RemoteConfigController>().dontDestroyOverload = true;
        scene.CreateObject("APIRequest").AddComponent<APIRequest>().dontDestroyOverload = true;
    }
}

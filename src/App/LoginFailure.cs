using Client.Launch;
using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace App;

/// <summary>
/// The publisher SDK's side of a desktop run with --login-fails: once the script has taken over (and asked for its
/// login), the SDK reports the login as failed, as an Android SDK does, by the message "OnLoginFailed" to the
/// channel object. Once per run.
/// </summary>
internal sealed class LoginFailure : Component
{
    /// <summary>The text the stand-in SDK reports with the failure.</summary>
    public const string FailureJson = "{\"code\":-1,\"msg\":\"login failed\"}";

    public LaunchComponent? launch;

    private bool reported;

    protected override void Update()
    {
        if (reported || launch is not { HandedOver: true })
        {
            return;
        }

        reported = true;
        SceneObject.Find(SDKManager.ObjectName)?.SendMessage(nameof(IPlatform.OnLoginFailed), FailureJson);
    }
}

using Platform.Intents;

namespace Fennick.Utils;

public static partial class Common
{
    /// <summary>
    /// Opens the platform's mail composer. False when it could not be started; errors while building the
    /// intent reach the caller.
    /// </summary>
    public static bool SendEmail(string address, string subject, string body)
    {
        using var intent = new Intent(Intent.ACTION_SENDTO);
        intent.SetData("mailto:");
        intent.PutExtra(Intent.EXTRA_SUBJECT, subject);
        intent.PutExtra(Intent.EXTRA_EMAIL, new[] { address });
        intent.PutExtra(Intent.EXTRA_TEXT, body);
        try
        {
            CurrentActivity.StartActivity(intent);
            return true;
        }
        catch (Exception e)
        {
            Engine.Log.Warning($"Common::SendEmail the mail composer did not start. Message:{e.Message}");
            return false;
        }
    }
}

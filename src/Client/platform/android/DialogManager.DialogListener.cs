using Engine.Platform.JavaBridge;

namespace Tavrin;

public static partial class DialogManager
{
    /// <summary>
    /// The listener of one dialog button, implementing "com.tavrin.nativeaccess.DialogListener".
    /// Its "onClick" arrives on a Java thread and posts the action to the main thread.
    /// </summary>
    public sealed class DialogListener : JavaProxy
    {
        private readonly Action? callback;

        public DialogListener(Action? callback) : base("com.tavrin.nativeaccess.DialogListener")
        {
            this.callback = callback;
        }

        public void onClick()
        {
            if (callback is not null)
                ToMainThread.PostTask(callback);
        }
    }
}

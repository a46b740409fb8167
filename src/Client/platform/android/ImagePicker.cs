/*
 * Starts a native pick and brings its result back: each Pick call wraps the completion in a
 * PickListener and passes that to Java, whose "onPick" turns both results into strings and posts
 * the completion to ToMainThread.
 */
using Engine.Platform.JavaBridge;

namespace Tavrin;

/// <summary>Camera and photo-library picking ("com.tavrin.nativeaccess.ImagePicker"); the completion runs on the main thread.</summary>
public static partial class ImagePicker
{
    private static JavaClass? imagePickerClass;

    public static void PickFromCamera(int pickSize, int scaleSize, Action<string?, string?> completion) =>
        Java.CallStatic("pickFromCamera", pickSize, scaleSize, new PickListener(completion));

    public static void PickFromPhoto(int pickSize, int scaleSize, Action<string?, string?> completion) =>
        Java.CallStatic("pickFromPhoto", pickSize, scaleSize, new PickListener(completion));

    private static JavaClass Java => imagePickerClass ??= JavaVM.GetClass("com.tavrin.nativeaccess.ImagePicker");

    /// <summary>The picker's listener ("com.tavrin.nativeaccess.ImagePickListener"); "onPick" arrives on a Java thread.</summary>
    public sealed class PickListener : JavaProxy
    {
        private readonly Action<string?, string?>? callback;

        public PickListener(Action<string?, string?>? callback) : base("com.tavrin.nativeaccess.ImagePickListener")
        {
            this.callback = callback;
        }

        public void onPick(object? picked, object? scaled)
        {
            // Converted here on the calling thread, so the posted task holds plain strings and
            // makes no Java call.
            string? pickedPath = Text(picked), scaledPath = Text(scaled);
            if (callback is { } c)
                ToMainThread.PostTask(() => c(pickedPath, scaledPath));
        }

        /// <summary>
        /// Accepts a null, a .NET string or a Java object, which is asked for its own "toString";
        /// null stays null, so the completion must be ready for it.
        /// </summary>
        private static string? Text(object? o) => o switch
        {
            null => null,
            string s => s,
            JavaObject j => j.Call<string>("toString"),
            _ => o.ToString(),
        };
    }
}

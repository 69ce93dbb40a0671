using Client.Foundation;
using Engine.Net;

namespace Client.Launch;

/// <summary>The pipeline's nested types: error kinds, the screen's answer handles, writer items and the screen interface.</summary>
public sealed partial class LevelVersion
{
    public enum ErrorCode
    {
        HotResAddressLose = 0,
        DownloadFailed = 1,
        FileNotExist = 2,
    }

    /// <summary>What the update screen implements; the pipeline reports progress and asks its questions through it.</summary>
    public interface ILevelMutual
    {
        void OnAppVersionUpdate(AppVersionHandle handle);

        void OnOutDownLimit(float outSizeMb, DownLimitHandle handle);

        void OnInitFileProgressUpdate(int curCount, int totalCount);

        void OnDownResProgress(long curLength, long totalLength, int byteSize);

        void OnDecompressProgressUpdate(int curCount, int totalCount, float beginSlider, float endSlider);

        void OnUpdateProgress(int curCount, int totalCount);

        void OnUpdateComplete();

        void OnApkDownloadFinish(string apkPath);

        void TipsBox(ErrorCode error, string msg);
    }

    /// <summary>The screen's answer to a higher major version: <see cref="Ok"/> starts the installer download.</summary>
    public sealed class AppVersionHandle(Action? callback)
    {
        public Action? callback = callback;

        public void Ok() => callback?.Invoke();
    }

    /// <summary>The screen's answer to the download-size question.</summary>
    public sealed class DownLimitHandle(Action<bool>? callback)
    {
        public Action<bool>? callback = callback;

        public void Agree(bool isAgree) => callback?.Invoke(isAgree);
    }

    /// <summary>One downloaded file waiting for the writer thread: the first <see cref="length"/> bytes of <see cref="bytes"/>.</summary>
    public sealed class FileWriteLevelData
    {
        public LevelVersionData levelData;
        public byte[] bytes;
        public int length;

        /// <summary>The entry's place among the downloads, where the installed list names it.</summary>
        internal int index;
        private bool pooled;

        public FileWriteLevelData(LevelVersionData levelData, byte[] bytes)
            : this(levelData, bytes, bytes.Length, pooled: false)
        {
        }

        /// <summary>A body in an array from <see cref="BodyPool"/>, given back by <see cref="ReturnPooled"/> once stored.</summary>
        internal FileWriteLevelData(LevelVersionData levelData, byte[] bytes, int length, bool pooled = true)
        {
            this.levelData = levelData;
            this.bytes = bytes;
            this.length = length;
            this.pooled = pooled;
        }

        /// <summary>Gives a pooled body back (once); the item's bytes are not used after this.</summary>
        internal void ReturnPooled()
        {
            if (pooled)
            {
                pooled = false;
                BodyPool.Return(bytes);
                bytes = [];
                length = 0;
            }
        }
    }
}

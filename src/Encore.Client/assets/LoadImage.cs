/*
 * Picture loads start on the game loop, decode on a worker thread and come back by polling.
 * CreateDownTask starts a coroutine that sends a PictureRequest, whose worker fills the task's
 * PictureHandler. Update then checks the handler for success and the request for failure, and ends
 * the task either way. Instance is set in Start, so callers must wait for that.
 */
using System.Collections;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Nodes;

namespace Encore.Client.assets;

/// <summary>
/// Turns a picture file on the device into a texture for whoever asked. Each frame, in the order the tasks
/// were made, a finished task hands its texture to its action once and is dropped; a failed one is dropped
/// without a call.
/// </summary>
public sealed class LoadImage : Behaviour
{
    public static LoadImage? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly PerRuntime<LoadImage> s_instance = new();

    public readonly List<DownTask> _DownTaskList = new();

    protected override void Start() => Instance = this;

    public void CreateDownTask(object? target, string down_Path, Action<object?, Texture2D> action)
    {
        Log.Info("DownPath:" + down_Path);
        var task = new DownTask(target, down_Path, action);
        task.RunDownTask(this);
        _DownTaskList.Add(task);
    }

    protected override void Update()
    {
        for (int i = 0; i < _DownTaskList.Count; i++)
        {
            var task = _DownTaskList[i];
            if (task.isDone)
            {
                if (task.HandlerTexture?.texture is { } texture)
                {
                    // A throwing receiver is caught here so the task is still removed below;
                    // otherwise it would be called again next frame.
                    try { task.Action(task.Target, texture); }
                    catch (Exception e) { Log.Error($"a picture receiver failed for {task.downPath}: {e}"); }
                }
            }
            else if (task.WebRequest is not { isError: true }) continue;
            task.Disposable();
            // Stepping back keeps the next task from being skipped: removing index 1 of 3 moves
            // task 2 to index 1, and i goes 1, 0, then 1 again.
            _DownTaskList.RemoveAt(i--);
        }
    }

    public sealed class DownTask(object? target, string downPath, Action<object?, Texture2D> action)
    {
        public object? Target = target;
        public Action<object?, Texture2D> Action = action;
        public string downPath = downPath;
        public PictureRequest? WebRequest;
        public PictureHandler? HandlerTexture = new();

        /// <summary>
        /// Stays false after a failed decode, so failure shows only in WebRequest.isError.
        /// </summary>
        public bool isDone => HandlerTexture?.isDone ?? false;

        public void RunDownTask(Behaviour tran) => tran.StartCoroutine(LoadPicture(downPath));

        public IEnumerator LoadPicture(string path)
        {
            WebRequest = new PictureRequest("file://" + path, HandlerTexture!);
            WebRequest.SendWebRequest();
            while (!WebRequest.isDone) yield return null;
            if (WebRequest.isError) Log.Info(WebRequest.error!);
        }

        public void Disposable()
        {
            // Drops only the handler's reference; the receiver keeps its texture.
            HandlerTexture?.Dispose();
            HandlerTexture = null;
        }
    }
}

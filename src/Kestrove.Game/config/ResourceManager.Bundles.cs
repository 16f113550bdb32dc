using System.Collections;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;

namespace Kestrove.Game.config;

/// <summary>Called with a loaded object (or nothing), its name and the caller's parameters.</summary>
public delegate void ResourceEventHandler(object? obj, string name, object?[]? paramObjs);

/// <summary>Called with a loaded text and the caller's parameters.</summary>
public delegate void TextAssetHandler(string text, object?[]? paramObjs);

/// <summary>What a download is expected to yield.</summary>
public enum DownloadKind
{
    SceneObject = 0,
    Picture = 1,
}

/// <summary>How a download ended; a failure reaches the callbacks as their single parameter.</summary>
public enum DownloadTaskStatus
{
    Success = 200,
    Failure = -200,
}

/// <summary>One caller's request for an object of a bundle.</summary>
public class RequestResource
{
    /// <summary>The object's name in the bundle; also its cache key.</summary>
    public string filename = "";
    public object?[]? paramObjs;
    public ResourceEventHandler? EventReady;
}

/// <summary>One caller's request for a text file.</summary>
public class RequestTextasset
{
    public int nSN;
    public TextAssetHandler? EventReady;
}

/// <summary>A plain holder pairing a sprite id with a completion callback.</summary>
public class SourceCallbackContext
{
    public Action? fCallback;
    public int nSpriteID;
}

/// <summary>
/// A resource bundle: a UTF-8 text file listing resource paths of the game (one a line; blank lines and
/// lines starting with "#" are skipped). Its objects are those resources, each named by the last piece of
/// its path; a listed path that is not a registered resource is reported and left out.
/// </summary>
public sealed class ResourceBundle
{
    public ResourceBundle(string name, IReadOnlyList<(string name, object asset)> objects)
    {
        Name = name;
        Objects = objects;
    }

    public string Name { get; }

    public IReadOnlyList<(string name, object asset)> Objects { get; private set; }

    public bool Unloaded { get; private set; }

    /// <summary>Lets the bundle go; objects already taken from it stay usable.</summary>
    public void Unload()
    {
        Unloaded = true;
        Objects = Array.Empty<(string, object)>();
    }

    public static ResourceBundle Parse(string name, string text)
    {
        var objects = new List<(string, object)>();
        foreach (var raw in ResourceManager.SplitLines(text))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var asset = Resources.Load<object>(line);
            if (asset == null)
            {
                Log.Warning($"bundle '{name}' lists '{line}', which is no resource");
                continue;
            }
            int slash = line.LastIndexOf('/');
            objects.Add((slash < 0 ? line : line[(slash + 1)..], asset));
        }
        return new ResourceBundle(name, objects);
    }
}

/// <summary>A read of a local location in the background; the main thread looks at it once <see cref="IsDone"/>.</summary>
public sealed class ResourceFetch
{
    private readonly System.Threading.Tasks.Task<byte[]> _read;

    public ResourceFetch(string location)
    {
        Location = location;
        var path = ResourceManager.LocationToPath(location);
        _read = System.Threading.Tasks.Task.Run(() => File.ReadAllBytes(path));
    }

    public string Location { get; }

    public bool IsDone => _read.IsCompleted;

    /// <summary>The failure's message, or nothing when the read worked (or is still running).</summary>
    public string? error => _read.IsFaulted ? _read.Exception?.GetBaseException().Message : _read.IsCanceled ? "cancelled" : null;

    public byte[]? bytes => _read.IsCompletedSuccessfully && !Released ? _read.Result : null;

    public string text => bytes is { } b ? ResourceManager.CheckUtf8(b) : "";

    /// <summary>The fetched bundle, parsed on first use.</summary>
    public ResourceBundle? assetBundle { get; private set; }

    public bool Released { get; private set; }

    public ResourceBundle? LoadBundle(string name)
    {
        if (assetBundle == null && bytes != null) assetBundle = ResourceBundle.Parse(name, text);
        return assetBundle;
    }

    public void Release() => Released = true;
}

/// <summary>One fetch of one location with every request waiting for it.</summary>
public class DownloadTask
{
    public ResourceFetch? iWWW;
    public int nDownCount = 1;
    /// <summary>Milliseconds since system start when the fetch began.</summary>
    public long nDownStartTime;
    public List<RequestResource> requests = new();
    public DownloadKind nType;
    /// <summary>Set once every request has been answered.</summary>
    public bool delivered;
}

public partial class ResourceManager
{
    /// <summary>Loaded objects by name; kept for the whole run.</summary>
    public Dictionary<string, object> m_mapSources = new();

    /// <summary>Downloads in progress.</summary>
    public List<DownloadTask> m_DownTaskList = new();

    /// <summary>Finished downloads waiting for the end-of-frame cleanup.</summary>
    public List<DownloadTask> m_listDelete = new();

    /// <summary>Requests the object <paramref name="name"/> ("bundle/object", or one name for both) from the UI bundles.</summary>
    public void LoadAsyncUiResource(string name, ResourceEventHandler callback, object? parameter = null, DownloadKind kind = DownloadKind.SceneObject) =>
        Request(PublicConst.STR_UIPREFABS_FOLDER, name, callback, parameter == null ? null : new[] { parameter }, kind);

    /// <summary>Requests the object <paramref name="name"/> from the art bundles.</summary>
    public void LoadAsyncArtResource(string name, ResourceEventHandler callback, object?[]? parameters = null, DownloadKind kind = DownloadKind.SceneObject) =>
        Request(PublicConst.STR_ARTRESOURCE_FOLDER, name, callback, parameters, kind);

    /// <summary>Frees what nothing uses, then requests a scene object from the art bundles.</summary>
    public void LoadScene(string name, ResourceEventHandler callback, object? parameter = null)
    {
        Util.ClearMemory();
        Request(PublicConst.STR_ARTRESOURCE_FOLDER, name, callback, parameter == null ? null : new[] { parameter }, DownloadKind.SceneObject);
    }

    private void Request(string folder, string name, ResourceEventHandler callback, object?[]? parameters, DownloadKind kind)
    {
        var (bundle, objectName) = SplitRequestName(name);
        var location = GetFilePath(PublicConst.GetPlatformFolder(folder + bundle + PublicConst.STR_RESOURCE_POSTNAME));
        StartDownload(location, new RequestResource { filename = objectName, paramObjs = parameters, EventReady = callback }, kind);
    }

    /// <summary>"bundle/object/..." names the object between the first and second "/"; a name without "/" names both.</summary>
    public static (string bundle, string objectName) SplitRequestName(string name)
    {
        int first = name.IndexOf('/');
        if (first < 0) return (name, name);
        int second = name.IndexOf('/', first + 1);
        return (name[..first], second < 0 ? name[(first + 1)..] : name[(first + 1)..second]);
    }

    /// <summary>The cached object for a name (for "bundle/object", the object's name), or nothing.</summary>
    public object? GetLocalObject(string name)
    {
        var key = name.Contains('/') ? SplitRequestName(name).objectName : name;
        return m_mapSources.GetValueOrDefault(key);
    }

    /// <summary>The download in progress for a location, or nothing (a delivered one waiting for cleanup no longer takes requests).</summary>
    public DownloadTask? GetTask(string location) => m_DownTaskList.Find(t => !t.delivered && t.iWWW?.Location == location);

    /// <summary>Answers from the cache, joins a running download of the same location, or starts one.</summary>
    public void StartDownload(string location, RequestResource request, DownloadKind kind)
    {
        if (m_mapSources.TryGetValue(request.filename, out var cached))
        {
            Log.Info("m_mapSources.ContainsKey(request.filename) " + "True");
            request.EventReady?.Invoke(cached, request.filename, request.paramObjs);
            return;
        }
        var running = GetTask(location);
        if (running != null)
        {
            running.requests.Add(request);
            return;
        }
        var task = new DownloadTask
        {
            iWWW = new ResourceFetch(location),
            nDownStartTime = Environment.TickCount64,
            nType = kind,
        };
        task.requests.Add(request);
        m_DownTaskList.Add(task);
        StartRoutine(LoadAssetObject(task));
    }

    private IEnumerator LoadAssetObject(DownloadTask task)
    {
        var fetch = task.iWWW!;
        // Never deliver inside the request itself, even when the read is already done: requests made in
        // the same frame must still find this task and share it.
        yield return null;
        yield return new WaitUntil(() => fetch.IsDone);
        if (fetch.error != null)
        {
            Log.Error($"download failed: {fetch.error}  location: {fetch.Location}");
            foreach (var r in task.requests)
                Deliver(r, null, new object?[] { (int)DownloadTaskStatus.Failure });
        }
        else if (task.nType == DownloadKind.Picture)
        {
            var copy = (byte[])fetch.bytes!.Clone();
            foreach (var r in task.requests) Deliver(r, copy, r.paramObjs);
            fetch.Release();
        }
        else
        {
            foreach (var r in task.requests) GetResource(task, r);
        }
        task.delivered = true;
        m_listDelete.Add(task);
    }

    /// <summary>Hands one request its object: from the cache, from the fetched bundle (then cached), or the bundle itself when it lacks the object.</summary>
    public void GetResource(DownloadTask task, RequestResource request)
    {
        if (m_mapSources.TryGetValue(request.filename, out var cached))
        {
            Deliver(request, cached, request.paramObjs);
            return;
        }
        var fetch = task.iWWW;
        if (fetch == null || !fetch.Location.Contains(PublicConst.STR_RESOURCE_POSTNAME, StringComparison.Ordinal)) return;
        var bundle = fetch.LoadBundle(Path.GetFileNameWithoutExtension(ResourceManager.LocationToPath(fetch.Location)));
        if (bundle == null) return;
        var obj = GetNeedAsset(request.filename, bundle.Objects);
        if (obj != null)
        {
            m_mapSources[request.filename] = obj;
            Deliver(request, obj, request.paramObjs);
        }
        else
        {
            Log.Info("####" + fetch.Location + " Load Null ####");
            Deliver(request, bundle, request.paramObjs);
        }
    }

    /// <summary>The first object whose name equals <paramref name="name"/> exactly, or nothing.</summary>
    public static object? GetNeedAsset(string name, IReadOnlyList<(string name, object asset)> objects)
    {
        foreach (var (n, asset) in objects)
            if (n == name) return asset;
        return null;
    }

    private static void Deliver(RequestResource r, object? obj, object?[]? parameters)
    {
        try
        {
            r.EventReady?.Invoke(obj, r.filename, parameters);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"resource callback for '{r.filename}' failed");
        }
    }

    /// <summary>A routine: reads the text at <paramref name="relativePath"/> and hands it to the request with its serial number.</summary>
    public IEnumerator LoadTextAsset(string relativePath, RequestTextasset request)
    {
        var location = GetFilePath(relativePath);
        var fetch = new ResourceFetch(location);
        yield return new WaitUntil(() => fetch.IsDone);
        if (fetch.error != null)
        {
            Log.Error(relativePath + "  WWW error: " + fetch.error + "  path:" + location);
            yield break;
        }
        var text = fetch.text;
        fetch.Release();
        request.EventReady?.Invoke(text, new object?[] { request.nSN });
    }

    protected override void OnFrame()
    {
        if (m_listDelete.Count == 0) return;
        foreach (var task in m_listDelete)
        {
            // Objects already taken from the bundle stay in the cache.
            task.iWWW?.assetBundle?.Unload();
            task.iWWW?.Release();
            m_DownTaskList.Remove(task);
        }
        m_listDelete.Clear();
    }
}

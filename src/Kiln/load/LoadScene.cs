using System.Collections;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Event;

namespace Kiln.Load;

/// <summary>
/// Runs a scene change: the intermediate scene when one is set, the bundles of <see cref="paths"/> as the group
/// named after the target, the target scene (only with an intermediate one), and the stage events.
/// </summary>
[LuaClass]
public class LoadScene : ScriptBehaviour
{
    public readonly List<string> paths = [];
    public string? temp;
    public string? current;
    public Routine? coroutine;

    /// <summary>The bundle group of the change under way while it is registered.</summary>
    private string? loadingGroup;

    public void SetTempScene(string? scene) => temp = scene;

    /// <summary>Starts a change to <paramref name="scene"/>; an earlier change still loading its bundles is cancelled first.</summary>
    public void Load(string scene)
    {
        if (loadingGroup is not null)
        {
            LoadManager.Cannel(loadingGroup);
            loadingGroup = null;
        }
        current = scene;
        StopRoutine(coroutine);
        coroutine = null;
        var routine = StartRoutine(FirstStage());
        if (!routine.isDone)
        {
            coroutine = routine;
        }
    }

    protected override void OnDestroy()
    {
        coroutine = null;
        paths.Clear();
    }

    private IEnumerator FirstStage()
    {
        if (!string.IsNullOrEmpty(temp))
        {
            yield return SceneLoader.LoadSceneAsync(temp);
        }
        EventManager.Dispatch(LoadEvent.SCENE_ON_INIT, current);
        if (paths.Count == 0)
        {
            yield return SecondStage();
            yield break;
        }
        var group = current ?? string.Empty;
        loadingGroup = group;
        var copy = paths.ToArray();
        paths.Clear();
        coroutine = null;
        LoadManager.LoadProgress(group, copy, progress => EventManager.Dispatch(LoadEvent.SCENE_ON_LOADING, progress), () =>
        {
            if (loadingGroup == group)
            {
                loadingGroup = null;
            }
            coroutine = StartRoutine(SecondStage());
        });
    }

    private IEnumerator SecondStage()
    {
        EventManager.Dispatch(LoadEvent.SCENE_ON_LOADED, current);
        if (!string.IsNullOrEmpty(temp) && current is not null)
        {
            yield return SceneLoader.LoadSceneAsync(current);
        }
        // The handle stays until the ready event, so that a new change stops this one from announcing it.
        yield return null;
        coroutine = null;
        EventManager.Dispatch(LoadEvent.SCENE_ON_READY, current);
    }
}

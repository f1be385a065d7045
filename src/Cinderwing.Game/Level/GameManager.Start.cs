using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The start of a run: the creature placed and followed, the level's intro and its count-in, or the
/// free-mode match's.
/// </summary>
public partial class GameManager
{
    private IEnumerator LevelStartCo()
    {
        GameStart = true;
        _intro = StartRoutine(IntroCo());
        var index = LevelSelManager.levelNumber - 1;
        if (index >= 0 && index < Levels.Length)
        {
            EnsureLevelProps?.Invoke(index);
            Levels[index]?.SetActive(true);
        }
        else Simulation.Log.Error($"Level {LevelSelManager.levelNumber} does not exist.");

        var player = CurrentPlayer;
        if (player is not null)
        {
            player.SetActive(true);
            if (_playerSapwns.Count > 0)
            {
                var spawn = _playerSapwns[Simulation.Random.Range(0, _playerSapwns.Count)];
                player.Transform.Position = spawn.Transform.Position;
                player.Transform.LocalRotation = spawn.Transform.Rotation;
            }
            AttachMiniMap(player);
            PlaceFollowCamera(player);
        }
        yield return null;
    }

    private void AttachMiniMap(SceneObject player)
    {
        if (MiniMapCam is null) return;
        MiniMapCam.Transform.SetParent(player.Transform, keepWorldPose: false);
        MiniMapCam.Transform.LocalPosition = new Vector3(0, 30, 0);
        MiniMapCam.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
    }

    private void PlaceFollowCamera(SceneObject player)
    {
        if (vcam is null) return;
        var x = player.Transform.Position.X;
        // The creature's x serves both the first and the third coordinate, as the camera rig expects.
        var start = FollowFraming.StartPlacement;
        vcam.Transform.Position = new Vector3(x + start.X, start.Y, x + start.Z);
        vcam.LookAt = player.Transform;
        vcam.Follow = player.Transform;
    }

    /// <summary>
    /// The intro's side view lasts this long from its start. The letterbox gives way to play when
    /// the targets' cards leave (see <see cref="GameUiManager.ShowObjCo"/>), the moment the clock
    /// starts, so that the clock never runs while the targets, the buttons and the map are hidden.
    /// </summary>
    public const float IntroSideViewEnds = 2f;

    /// <summary>Free mode hands the creature to the player this long after the start.</summary>
    public const float FreeModeStartDelay = 1f;

    /// <summary>What the extra-time video puts on the clock (it replaces the time left).</summary>
    public const float ExtraTimeSeconds = 120f;

    private IEnumerator IntroCo()
    {
        var player = CurrentPlayer;
        if (SideLookCam is not null && player is not null)
        {
            SideLookCam.LookAt = player.Transform;
            SideLookCam.Follow = player.Transform;
        }
        SideLookCam?.Object.SetActive(true);
        StartObjjContainer?.SetActive(true);
        BlackBars?.SetActive(true);
        _canmove = true;
        yield return Wait.Seconds(IntroSideViewEnds);
        SideLookCam?.Object.SetActive(false);
        while (GameUiManager.Instance is { BriefingUp: true }) yield return null;
        if (!_runEnded) BeginPlay();
    }

    /// <summary>The intro gives way to play: the side view and the bars go, the targets, the buttons and the map come.</summary>
    public void BeginPlay()
    {
        SideLookCam?.Object.SetActive(false);
        BlackBars?.SetActive(false);
        AbilityButtons?.SetActive(true);
        LevelTasks?.SetActive(true);
        MiniMap?.SetActive(true);
    }

    private IEnumerator FreeModeStartCo()
    {
        FreeModeManager?.SetActive(true);
        var player = CurrentPlayer;
        if (player is not null)
        {
            player.SetActive(true);
            if (FreeModeSpawnPoint is not null)
            {
                player.Transform.Position = FreeModeSpawnPoint.Transform.Position;
                player.Transform.Rotation = FreeModeSpawnPoint.Transform.Rotation;
            }
            PlaceFollowCamera(player);
        }
        yield return Wait.Seconds(FreeModeStartDelay);
        AbilityButtons?.SetActive(true);
        if (player is not null) AttachMiniMap(player);
        MiniMap?.SetActive(true);
        Simulation.Log.Info("FreeModeStarted");
        _canmove = true;
    }
}

/*
 * Plays a lift level in this process and records each key change, so that the same play can be
 * written out as a script. Record steps the engine frame by frame: the script player advances,
 * Player.Decide picks keys from the scene's state, the keys are fed to the input, and then the
 * frame runs. Decide acts through Tap for buttons and Drive for steering, and both end in Set,
 * which updates the held keys and the recording together. Offsets count from the frame in which
 * the lead-in's last line ran.
 */
using System.Numerics;
using Game.Scenes.Lift;
using Game.Vehicles;
using PatrolHauler.Testing;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Scripting;
using Platform.Packages.Vehicles;

namespace E2E.Tests;

/// <summary>
/// Produces the keyboard part of a script that plays a lift level, by playing it headless in this process the way the
/// script player replays it (the game's build list and options, frames of exactly 1/60 s). After the lead-in's last
/// line a keyboard-only player takes over: Enter closes the briefing, T starts the trailer, the arrow keys drive each
/// car onto its bay and along the deck to its truck point, the digit keys pick the lift height, and the arrow keys drive
/// the released truck to the delivery zone, until the success panel shows.
/// </summary>
internal static class LiftKeyboardPlay
{
    /// <summary>
    /// Does not throw when the level isn't completed: the reason goes into Failure and the changes
    /// so far are still returned. The limit counts lead-in frames too; the default of 24000 is 400
    /// s of game time.
    /// </summary>
    public static DriveRecording Record(string leadIn, int maxFrames = 60 * 400)
    {
        var script = InputScript.Parse(leadIn);
        var player = new ScriptPlayer(script);
        var rec = new DriveRecording();
        // A new folder for each recording keeps saved progress from one play out of the next.
        string data = Path.Combine(Path.GetTempPath(), "ph-e2e", "lift-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var engine = KeyboardDrive.GameEngine(data);
            var hostLines = new List<ScriptCommand>();
            Func<string, Vector2?> locate = name => UiLocator.Locate(engine, name);
            Player? keys = null;
            int startFrame = -1, endOffset = int.MaxValue;
            for (int n = 0; n < maxFrames; n++)
            {
                player.Advance(ScriptPlayer.ClockOf(engine, n * KeyboardDrive.FrameSeconds), hostLines, locate);
                hostLines.Clear();
                // The engine has not run this frame yet, hence the + 1. If the lead-in ends in
                // frame 200, that frame is offset 0 and a key chosen in frame 212 is recorded at
                // offset 12.
                int frame = engine.Time.FrameCount + 1;
                if (startFrame < 0 && player.LinesRun == script.Commands.Count) startFrame = frame;
                int offset = startFrame < 0 ? -1 : frame - startFrame;
                if (offset >= 0)
                {
                    // Tried again each frame until the level's handles can be found.
                    keys ??= Player.Find(engine);
                    keys?.Decide(engine, offset, rec);
                }
                // Input has to be fed before the frame runs, since that frame is the one the
                // recorded offset names. A key counts as down if either the lead-in or the player
                // holds it.
                for (int k = 1; k <= (int)Key.Pause; k++)
                    engine.Input.FeedKey((Key)k, player.IsHeld((Key)k) || keys?.IsHeld((Key)k) == true);
                if (player.PointerActive) engine.Input.FeedPointer(player.Pointer);
                for (int b = 0; b < 3; b++) engine.Input.FeedMouseButton((MouseButton)b, player.IsHeld((MouseButton)b));
                engine.Frame(KeyboardDrive.FrameSeconds);
                if (offset < 0) continue;
                if (rec.SuccessOffset < 0 && UiLocator.Find(engine, KeyboardDrive.SuccessPanel) != null)
                {
                    rec.SuccessOffset = offset;
                    endOffset = offset + 30;
                }
                // Ending only once the keys are up keeps the recording from leaving a key pressed.
                if (offset >= endOffset && keys is { AllReleased: true }) break;
            }
            if (startFrame < 0) rec.Failure = "the lead-in never finished: waiting on line " + player.Waiting?.Line;
            else if (keys == null) rec.Failure = "no lift level after the lead-in";
            else if (rec.SuccessOffset < 0) rec.Failure = $"no success within {maxFrames} frames: {keys.Phase}";
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return rec;
    }

    /// <summary>The keyboard player: taps the keys printed on the buttons, drives with the arrow keys.</summary>
    sealed class Player
    {
        readonly LiftLevelScene.Built scene;
        readonly HashSet<Key> held = new();
        /// <summary>
        /// Keys pressed by Tap, with the offset at which each is due to be let go.
        /// </summary>
        readonly List<(int Offset, Key Key)> releases = new();
        RouteFollower? follower;
        VehicleController? driving;
        Key steerKey = Key.None, speedKey = Key.None;
        /// <summary>
        /// Name of the current step. Tap and Drive compare against it to tell a new step from one
        /// that goes on, so steps that follow each other directly need different names.
        /// </summary>
        public string Phase { get; private set; } = "";

        Player(LiftLevelScene.Built scene) => this.scene = scene;

        public static Player? Find(Engine engine) =>
            engine.FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<LiftLevelHandles>()?.Scene is { } s ? new Player(s) : null;

        public bool IsHeld(Key k) => held.Contains(k);
        public bool AllReleased => held.Count == 0;

        /// <summary>
        /// Chooses one step per frame; the first condition that holds wins, so the order of the
        /// checks is the order of priority. Due releases come first because most branches return
        /// early.
        /// </summary>
        public void Decide(Engine engine, int offset, DriveRecording rec)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = releases.Count - 1; i >= 0; i--)
                if (releases[i].Offset <= offset)
                {
                    Set(releases[i].Key, false, offset, rec);
                    releases.RemoveAt(i);
                }
            var c = scene.Controller;
            var ui = scene.Ui;
            if (ui.Level.success.ActiveSelf) { Drive(engine, null, "done", offset, rec); return; }
            if (ui.Level.dialogmission.ActiveSelf) { Tap(Key.Enter, "briefing", offset, rec); return; }
            if (ui.animbt.ActiveSelf) { Tap(LiftUi.StartLoadingKey, "trailer", offset, rec); return; }
            if (ui.Level.liftmessage.ActiveSelf) { Tap(Key.Enter, "message", offset, rec); return; }
            if (c.LoadingOver)
            {
                var truck = scene.Truck;
                // The truck is driven only when the zone is shown, its input is on and its body is
                // no longer kinematic; until then the arrow keys are kept up.
                if (scene.DeliveryZone.ActiveSelf && truck.InputEnabled && !truck.GetComponent<Platform.Physics.Rigidbody>()!.IsKinematic)
                    Drive(engine, truck, "truck", offset, rec, truck.Transform.Position + new Vector3(0f, 0f, 6f), LiftLevelScene.DeliveryPoint);
                else Drive(engine, null, "end", offset, rec);
                return;
            }
            var car = c.cars[c.carcount];
            if (c.liftupcheck || !car.ActiveSelf) { Drive(engine, null, "wait", offset, rec); return; }
            var vc = car.GetComponent<VehicleController>()!;
            if (c.liftempty)
            {
                var bay = new Vector3(LiftLevelScene.BayX[c.liftcount], 0f, LiftLevelScene.BayZ);
                var from = car.Transform.Position;
                // The points 10 and 5 short of the bay share its X, so the car is lined up before
                // it rolls straight in along Z.
                Drive(engine, vc, $"car {c.carcount} to bay", offset, rec, new Vector3(from.X, 0f, from.Z + 5f),
                    new Vector3(bay.X, 0f, bay.Z - 10f), new Vector3(bay.X, 0f, bay.Z - 5f), bay);
                return;
            }
            if (ui.animbt2.ActiveSelf)
            {
                // Tap does not touch the driving keys, so this call lets them go before the height
                // is picked.
                Drive(engine, null, "lift", offset, rec);
                Tap(LiftLevels.UpperDeckCar(c.carcount) && c is CarController ? Key.Alpha3 : Key.Alpha1, $"lift {c.carcount}", offset, rec);
                return;
            }
            var point = c.truckparkingpts[c.carcount];
            if (point.ActiveSelf)
                Drive(engine, vc, $"car {c.carcount} to truck", offset, rec, car.Transform.Position + new Vector3(0f, 0f, 1f), point.Transform.Position);
        }

        /// <summary>
        /// Presses a key when the step begins and books its release two frames on: pressed at
        /// offset 100, it is let go at 102. While the step's name stays current, further calls do
        /// nothing.
        /// </summary>
        void Tap(Key k, string phase, int offset, DriveRecording rec)
        {
            if (Phase == phase) return;
            Phase = phase;
            Set(k, true, offset, rec);
            releases.Add((offset + 2, k));
        }

        /// <summary>
        /// The route is taken only when the phase name changes; points passed on later frames of
        /// the same phase are ignored, even though callers work them out from the moving car. A
        /// null vehicle means no follower, which releases both driving keys.
        /// </summary>
        void Drive(Engine engine, VehicleController? vc, string phase, int offset, DriveRecording rec, params Vector3[] route)
        {
            if (Phase != phase)
            {
                Phase = phase;
                driving = vc;
                follower = vc == null ? null : new RouteFollower(vc, route, [], new RouteTuning
                {
                    Cruise = vc.Wheelbase() > 8f ? 8f : 7f, Lateral = 2.5f, Deceleration = 1.2f, Slack = 1.5f, GoalFactor = 0.5f, GoalMinimum = 0.8f,
                    ArriveOnLastLeg = 0.8f, ArriveAnywhere = 0.4f,
                });
            }
            Key s = Key.None, v = Key.None;
            if (follower != null && driving != null)
            {
                var (steer, want) = follower.Reckon();
                float speed = driving.Speed;
                // the steering the keys have built up: the wheels centre faster than the axis falls back once a key is up
                float axis = driving.Steer;
                // Hysteresis stops the key from flickering. With a wanted steer of 0.5, Right goes
                // down below 0.4 and stays until the axis reaches 0.5; Left waits until it is
                // above 0.6.
                s = steerKey;
                if (follower.Arrived) s = Key.None;
                else if (s == Key.RightArrow && axis >= steer || s == Key.LeftArrow && axis <= steer) s = Key.None;
                else if (s == Key.None && axis < steer - 0.1f) s = Key.RightArrow;
                else if (s == Key.None && axis > steer + 0.1f) s = Key.LeftArrow;
                // For a wanted speed of 7, Up is held below 6.6 and Down starts above 7.8, then
                // stays until 7. Once arrived, Space holds the car until it has all but stopped.
                if (follower.Arrived) v = speed > 0.05f ? Key.Space : Key.None;
                else if (speed < want - 0.4f) v = Key.UpArrow;
                else if (speed > want + 0.8f && speed > 0.6f) v = Key.DownArrow;
                else if (speedKey == Key.DownArrow && speed > want && speed > 0.3f) v = Key.DownArrow;
            }
            Change(ref steerKey, s, offset, rec);
            Change(ref speedKey, v, offset, rec);
        }

        /// <summary>
        /// Releases the old key before pressing the new one, both at the same offset, and then
        /// stores the new key in the caller's slot.
        /// </summary>
        void Change(ref Key key, Key now, int offset, DriveRecording rec)
        {
            if (key == now) return;
            if (key != Key.None) Set(key, false, offset, rec);
            if (now != Key.None) Set(now, true, offset, rec);
            key = now;
        }

        /// <summary>
        /// Every change to the held keys passes through here, so what is fed to the engine matches
        /// what is recorded. Asking for the state a key already has records nothing.
        /// </summary>
        void Set(Key k, bool down, int offset, DriveRecording rec)
        {
            if (down == held.Contains(k)) return;
            if (down) held.Add(k);
            else held.Remove(k);
            rec.Changes.Add(new KeyChange(offset, k, down));
        }
    }

    /// <summary>
    /// Measures the spread of the wheels along the vehicle's own Z axis, so its heading does not
    /// matter: wheels at -1.5 and 1.5 give 3. With no wheels the result is negative infinity, which
    /// selects the lower cruise speed.
    /// </summary>
    static float Wheelbase(this VehicleController vc)
    {
        float zMin = float.MaxValue, zMax = float.MinValue;
        foreach (var w in vc.Wheels)
        {
            float z = vc.Transform.InverseTransformPoint(w.Transform.Position).Z;
            zMin = MathF.Min(zMin, z);
            zMax = MathF.Max(zMax, z);
        }
        return zMax - zMin;
    }
}

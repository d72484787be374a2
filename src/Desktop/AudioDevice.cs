/*
 * Mirrors the engine's audio state onto Raylib once per frame. Update gives each source a Voice,
 * starts, pauses or stops it by comparing serials and states, and releases the voices whose source
 * was not met in that pass. One-shots are separate: new ones are recognised by a rising id, borrow
 * an alias from their clip's pool and give it back when they end. Both kinds share the clips
 * cache, which is filled on first use and kept until Dispose. Sources are synced before one-shots,
 * because a one-shot lives only while its source has a voice.
 */
using Platform.Audio;
using Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// Plays the engine's audio sources through Raylib when a device opens; silent otherwise (every call a no-op).
/// Each clip is uploaded once as a sound; sources play aliases of it, looping sources a stream we refill from the
/// clip so the loop is seamless and its pitch can change every frame. The device runs in real time and follows the
/// sources' starts, stops and pauses, not the time scale: a jingle started as the game pauses (time scale 0) is
/// still heard to its end.
/// </summary>
sealed unsafe class AudioDevice : IDisposable
{
    const int StreamChunk = 2048; // frames per refill; two buffers are about 93 ms at 44.1 kHz
    const int AliasesPerClip = 6; // one-shots of the same clip that may overlap

    /// <summary>
    /// Playback state of one source. IsStream tells whether Stream or Alias is the loaded handle,
    /// and a null Clip means neither is.
    /// </summary>
    sealed class Voice
    {
        public AudioClip? Clip;
        public bool IsStream;
        public Sound Alias;
        public AudioStream Stream;
        public int Cursor;            // next clip frame to feed the stream
        /// <summary>
        /// Serial of the last play handled here; a different serial on the source means a play that
        /// has not been started yet.
        /// </summary>
        public int PlaySerial = -1;
        public bool Active, Paused;
        /// <summary>
        /// The stamp of the last Update that met the source; an older value marks the voice for
        /// release.
        /// </summary>
        public int Seen;
    }

    sealed class ClipData
    {
        public Sound Sound;
        public bool HasSound;
        public short[]? Pcm;          // kept for streams only
        public readonly List<Sound> FreeAliases = new();
        /// <summary>
        /// Aliases made for one-shots, whether sounding or free. The alias a Voice loads for itself
        /// is not counted.
        /// </summary>
        public int AliasCount;
    }

    struct OneShot
    {
        public AudioSource Source;
        public ClipData Data;
        public Sound Alias;
        /// <summary>
        /// The source's stop serial when the shot began; once the two differ, the source has been
        /// stopped since.
        /// </summary>
        public int StopSerial;
        public float VolumeScale;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, ClipData> clips = new();
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly List<AudioSource> gone = new();
    readonly Stack<Voice> spareVoices = new();
    readonly List<OneShot> oneShots = new();
    readonly short[] chunk = new short[StreamChunk];
    /// <summary>
    /// The id of the last one-shot looked at, and a counter that goes up with each Update.
    /// </summary>
    int lastOneShotId, stamp;

    public bool Ready { get; private set; }

    AudioDevice() { }

    /// <summary>
    /// Returns an object even when no device opens; Ready is then false, and Update and Dispose
    /// return at once.
    /// </summary>
    public static AudioDevice Open()
    {
        var device = new AudioDevice();
        InitAudioDevice();
        device.Ready = IsAudioDeviceReady();
        // Applies to streams loaded later, so it must come before the first LoadAudioStream. It
        // makes one chunk fill exactly one stream buffer.
        if (device.Ready) SetAudioStreamBufferSizeDefault(StreamChunk);
        return device;
    }

    /// <summary>Called once per frame after <see cref="Engine.Frame"/>.</summary>
    public void Update(Engine engine)
    {
        if (!Ready) return;
        var audio = engine.GetSystem<AudioSystem>();
        stamp++;
        // With no audio system no voice gets the new stamp, so the sweep below releases them all.
        if (audio != null)
        {
            // the overall volume is inside every gain already
            var sources = audio.Sources;
            for (int i = 0; i < sources.Count; i++) SyncSource(audio, sources[i]);
            StartOneShots(audio);
        }
        // Collected first and removed in a second loop, so the dictionary is not changed while it
        // is walked.
        foreach (var (source, voice) in voices)
            if (voice.Seen != stamp) gone.Add(source);
        foreach (var source in gone)
        {
            // Released before it goes to the spare stack, so a reused voice starts with no clip,
            // no handle and serial -1.
            ReleaseVoice(voices[source]);
            spareVoices.Push(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
        // Runs after the sweep, so the shots of a source that has just gone end in this same
        // frame.
        SyncOneShots(audio);
    }

    // ---- a source's own clip ----

    void SyncSource(AudioSystem audio, AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v))
        {
            v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
            voices[source] = v;
        }
        v.Seen = stamp;

        var clip = source.Clip;
        bool stream = source.Loop;
        // Changing the clip or switching Loop needs another kind of handle. ReleaseVoice also
        // resets the serial to -1, so a source that is playing goes through Start again below.
        if (!ReferenceEquals(v.Clip, clip) || v.IsStream != stream)
        {
            ReleaseVoice(v);
            v.Clip = clip;
            v.IsStream = stream;
            // An empty clip is treated as no clip: nothing is loaded, and Start can rely on a
            // sample count above zero.
            if (clip == null || clip.Samples == 0) { v.Clip = null; return; }
            var data = Data(clip, stream);
            if (stream) v.Stream = LoadAudioStream((uint)clip.Frequency, 16, 1);
            else v.Alias = LoadSoundAlias(data.Sound);
        }
        if (v.Clip == null) return;

        switch (source.State)
        {
            case AudioPlayState.Playing:
                // A new serial restarts the clip even if it is still sounding; with the same
                // serial, only a paused voice needs action.
                if (v.PlaySerial != source.PlaySerial) Start(v, source);
                else if (v.Paused) Resume(v);
                Mix(v, audio, source);
                if (v.IsStream) Feed(v);
                break;
            case AudioPlayState.Paused:
                if (v.Active && !v.Paused) Pause(v);
                break;
            case AudioPlayState.Stopped:
                if (v.Active) Stop(v);
                // Marks this play as handled, so that only a later one starts sound.
                v.PlaySerial = source.PlaySerial;
                break;
            case AudioPlayState.Finished:
                // a sound rings out on its own; a stream would loop forever
                if (v.IsStream && v.Active) Stop(v);
                v.PlaySerial = source.PlaySerial;
                break;
        }
    }

    void Start(Voice v, AudioSource source)
    {
        v.PlaySerial = source.PlaySerial;
        v.Active = true;
        v.Paused = false;
        if (v.IsStream)
        {
            StopAudioStream(v.Stream);
            // A start time past the end wraps round: 2.5 s at 44100 Hz is frame 110250, which in a
            // clip of 88200 samples becomes 22050.
            v.Cursor = (int)(source.Time * v.Clip!.Frequency) % v.Clip.Samples;
            // The buffers are filled before playback begins, so the stream does not open with
            // silence.
            Feed(v);
            PlayAudioStream(v.Stream);
        }
        else
        {
            StopSound(v.Alias);
            PlaySound(v.Alias);
        }
    }

    void Mix(Voice v, AudioSystem audio, AudioSource source)
    {
        // The floor keeps a zero or negative pitch from reaching the device.
        float gain = audio.Gain(source), pitch = MathF.Max(0.01f, source.Pitch);
        if (v.IsStream) { SetAudioStreamVolume(v.Stream, gain); SetAudioStreamPitch(v.Stream, pitch); }
        else { SetSoundVolume(v.Alias, gain); SetSoundPitch(v.Alias, pitch); }
    }

    void Feed(Voice v)
    {
        // Pcm is set because SyncSource called Data with stream true before this voice could play.
        var pcm = clips[v.Clip!].Pcm!;
        // Refills each buffer the device has used up, wrapping inside a chunk. With a clip of 3000
        // frames, the first chunk takes 0..2047; the second takes 2048..2999 and then 0..1095,
        // leaving the cursor at 1096. If frames are further apart than the buffers last, the sound
        // has gaps.
        while (IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                chunk[i] = pcm[v.Cursor];
                if (++v.Cursor == pcm.Length) v.Cursor = 0;
            }
            fixed (short* p = chunk) UpdateAudioStream(v.Stream, p, StreamChunk);
        }
    }

    void Pause(Voice v)
    {
        v.Paused = true;
        if (v.IsStream) PauseAudioStream(v.Stream); else PauseSound(v.Alias);
    }

    void Resume(Voice v)
    {
        v.Paused = false;
        if (v.IsStream) ResumeAudioStream(v.Stream); else ResumeSound(v.Alias);
    }

    /// <summary>
    /// Keeps the alias or stream loaded for the next Start; only ReleaseVoice unloads it.
    /// </summary>
    void Stop(Voice v)
    {
        v.Active = false;
        v.Paused = false;
        if (v.IsStream) StopAudioStream(v.Stream); else StopSound(v.Alias);
    }

    /// <summary>
    /// Unloads the handle that IsStream points to, so it must run before Clip or IsStream is
    /// changed. On a voice without a clip it only resets the flags.
    /// </summary>
    void ReleaseVoice(Voice v)
    {
        if (v.Clip != null)
        {
            if (v.IsStream) { StopAudioStream(v.Stream); UnloadAudioStream(v.Stream); }
            else { StopSound(v.Alias); UnloadSoundAlias(v.Alias); }
        }
        v.Clip = null;
        v.Active = v.Paused = false;
        v.PlaySerial = -1;
    }

    // ---- one-shots ----

    void StartOneShots(AudioSystem audio)
    {
        int n = audio.OneShotCount;
        for (int i = 0; i < n; i++)
        {
            var shot = audio.GetOneShot(i);
            // Shots already handled are passed over, which relies on ids rising along the list.
            // The id is stored before the checks below, so a shot dropped there is not tried again
            // next frame.
            if (shot.Id <= lastOneShotId) continue;
            lastOneShotId = shot.Id;
            if (shot.Clip.Samples == 0) continue;
            var data = Data(shot.Clip, false);
            Sound alias;
            if (data.FreeAliases.Count > 0) { alias = data.FreeAliases[^1]; data.FreeAliases.RemoveAt(data.FreeAliases.Count - 1); }
            else if (data.AliasCount < AliasesPerClip) { alias = LoadSoundAlias(data.Sound); data.AliasCount++; }
            else continue; // enough copies of this sound already
            // Volume and pitch are set before playing because a pooled alias still has those of
            // its last shot.
            SetSoundVolume(alias, audio.Gain(shot.Source, shot.VolumeScale));
            SetSoundPitch(alias, MathF.Max(0.01f, shot.Source.Pitch));
            PlaySound(alias);
            oneShots.Add(new OneShot
            {
                Source = shot.Source, Data = data, Alias = alias, StopSerial = shot.Source.StopSerial,
                VolumeScale = shot.VolumeScale,
            });
        }
    }

    void SyncOneShots(AudioSystem? audio)
    {
        // Goes backwards because an ended shot is replaced by the last entry, which has then
        // already been visited.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            // A shot ends early when the audio system or its source's voice is gone, or when the
            // source was stopped after the shot began.
            bool live = audio != null && voices.ContainsKey(s.Source) && s.Source.StopSerial == s.StopSerial;
            if (live && s.Source.IsPaused != s.Paused)
            {
                s.Paused = s.Source.IsPaused;
                if (s.Paused) PauseSound(s.Alias); else ResumeSound(s.Alias);
                // OneShot is a struct and s a copy, so the changed flag has to be written back.
                oneShots[i] = s;
            }
            // Raylib does not report a paused sound as playing, so Paused is tested first;
            // otherwise pausing would end the shot.
            if (live && (s.Paused || IsSoundPlaying(s.Alias)))
            {
                if (!s.Paused) SetSoundVolume(s.Alias, audio!.Gain(s.Source, s.VolumeScale));
                continue;
            }
            StopSound(s.Alias);
            // The alias goes back to its clip's pool for reuse and stays loaded until Dispose.
            s.Data.FreeAliases.Add(s.Alias);
            oneShots[i] = oneShots[^1];
            oneShots.RemoveAt(oneShots.Count - 1);
        }
    }

    // ---- clips ----

    /// <summary>A clip's device data: a sound for one-shots and aliases, the PCM a stream is fed from (a long loop,
    /// the music, is only ever streamed and never loaded as a sound).</summary>
    ClipData Data(AudioClip clip, bool stream)
    {
        if (!clips.TryGetValue(clip, out var data))
        {
            data = new ClipData();
            clips[clip] = data;
        }
        if (stream)
        {
            data.Pcm ??= clip.ToMonoPcm16();
            return data;
        }
        if (!data.HasSound)
        {
            // Uses the stream's samples if they exist; otherwise the converted array is temporary.
            // Raylib copies the samples into its own buffer, so the array need be pinned only for
            // this call.
            var pcm = data.Pcm ?? clip.ToMonoPcm16();
            fixed (short* p = pcm)
            {
                data.Sound = LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = 1, Data = p,
                });
            }
            data.HasSound = true;
        }
        return data;
    }

    /// <summary>
    /// Aliases share the samples of their clip's sound, so voices and one-shots are stopped and the
    /// aliases unloaded before the sound itself, and the device is closed last. Clearing Ready
    /// makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) ReleaseVoice(v);
        voices.Clear();
        foreach (var s in oneShots) { StopSound(s.Alias); s.Data.FreeAliases.Add(s.Alias); }
        oneShots.Clear();
        foreach (var data in clips.Values)
        {
            foreach (var alias in data.FreeAliases) UnloadSoundAlias(alias);
            if (data.HasSound) UnloadSound(data.Sound);
        }
        clips.Clear();
        CloseAudioDevice();
        Ready = false;
    }
}

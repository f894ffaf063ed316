/*
 * Looks clips up by name in a dictionary filled once from audioClips, then plays them on
 * AudioSource components added to the manager's own node. Callers use the static methods, which
 * fetch the singleton through Instance and do nothing when there is none. Volume setters store the
 * decibel value in a last... field and write it to the mixer. The mute methods write only the
 * mixer, so the unmute methods can restore the stored value.
 */
using Platform;
using Tavrin.MiniSingleton;

namespace Tavrin.MiniSound
{
    /// <summary>
    /// Plays the music on one source and effects on a growing pool of sources, by clip name, and sets the
    /// music and effect volumes from the player's levels 0 to 5 through the mixer.
    /// </summary>
    public class SoundManager : Singleton<SoundManager>
    {
        public const float MuteDecibels = -80f;
        /// <summary>
        /// Lies between two player levels: level 2 gives -48 dB and counts as audible, level 1
        /// gives -64 dB and counts as muted.
        /// </summary>
        public const float MutedThreshold = -50f;

        public AudioMixer? masterMixer;
        public AudioOutputGroup musicMixerGroup = AudioOutputGroup.Music;
        public AudioOutputGroup soundMixerGroup = AudioOutputGroup.Sound;
        public AudioClip?[] audioClips = [];

        private Dictionary<string, AudioClip> soundDic = new();
        private AudioSource? musicAudioSource;
        private List<AudioSource> soundAudioSourceLst = new();
        /// <summary>
        /// The three last... fields hold decibels, not levels. They start at 0, the top of the
        /// range, so unmuting before any volume was set writes 0 dB.
        /// </summary>
        private float lastMusicFloat;
        private float lastSoundFloat;
        private float lastAllFloat;

        private AudioMixer Mixer => masterMixer ?? Audio.Mixer;

        /// <summary>
        /// Counts the sources made so far, idle ones included, not the sounds being heard.
        /// </summary>
        public int SoundSourceCount => soundAudioSourceLst.Count;

        /// <summary>
        /// Null until PlayMusic has first found a clip.
        /// </summary>
        public AudioSource? MusicSource => musicAudioSource;

        /// <summary>
        /// A clip put into audioClips after this has run is not found until Init(true) runs it
        /// again; that pass adds new names and leaves known ones alone.
        /// </summary>
        protected override void OnInit()
        {
            base.OnInit();
            soundAudioSourceLst ??= new List<AudioSource>();
            soundDic ??= new Dictionary<string, AudioClip>();
            // Empty slots are skipped. TryAdd keeps the first of two clips that share a name,
            // where Add would throw.
            foreach (var clip in audioClips)
                if (clip != null) soundDic.TryAdd(clip.Name, clip);
        }

        /// <summary>Level 0 (or less) is silence; each level below 5 takes 16 dB off.</summary>
        public static float LevelToDecibels(int level) => level <= 0 ? MuteDecibels : -16f * (5 - Math.Min(level, 5));

        /// <summary>
        /// On failure the clip is null despite its type, so callers must return on false. The null
        /// test comes first because a dictionary lookup throws on a null key.
        /// </summary>
        private bool TryGetClip(string? name, out AudioClip clip)
        {
            if (name != null && soundDic.TryGetValue(name, out clip!)) return true;
            xDebug.LogError(name + " does not exits!");
            clip = null!;
            return false;
        }

        public static void PlayMusic(string name, bool loop)
        {
            var manager = Instance;
            if (manager == null || !manager.TryGetClip(name, out var clip)) return;
            var source = manager.musicAudioSource;
            // The source is made on first use, and made again if the earlier one was destroyed.
            if (source == null || source.IsDestroyed)
            {
                source = manager.Node.AddBehaviour<AudioSource>();
                source.OutputGroup = manager.musicMixerGroup;
                manager.musicAudioSource = source;
            }
            // The same track already playing is left alone, so screens may ask for it on every show.
            if (ReferenceEquals(source.Clip, clip) && source.IsPlaying) return;
            source.Clip = clip;
            // Reached only when playback starts, so asking again for the track already playing
            // does not change its looping.
            source.Loop = loop;
            source.Play();
        }

        public static void StopMusic()
        {
            var source = Instance?.musicAudioSource;
            if (source != null && source.IsPlaying) source.Stop();
        }

        /// <summary>
        /// Overlapping sounds each need their own source: three started together leave three in the
        /// pool, and a fourth played after they finish reuses the first idle one.
        /// </summary>
        public static void PlaySound(string name)
        {
            var manager = Instance;
            if (manager == null || !manager.TryGetClip(name, out var clip)) return;
            foreach (var source in manager.soundAudioSourceLst)
            {
                // Destroyed sources are passed over but stay in the list.
                if (source.IsPlaying || source.IsDestroyed) continue;
                source.Clip = clip;
                source.Loop = false;
                source.Play();
                return;
            }
            var added = manager.Node.AddBehaviour<AudioSource>();
            added.OutputGroup = manager.soundMixerGroup;
            added.Clip = clip;
            added.Play();
            manager.soundAudioSourceLst.Add(added);
        }

        /// <summary>
        /// Stops every playing copy of the clip, since overlapping calls put the same clip on
        /// several sources. An unknown name is logged like in PlaySound.
        /// </summary>
        public static void StopSound(string name)
        {
            var manager = Instance;
            if (manager == null || !manager.TryGetClip(name, out _)) return;
            foreach (var source in manager.soundAudioSourceLst)
                if (source.IsPlaying && source.Clip?.Name == name) source.Stop();
        }

        /// <summary>
        /// Takes a player level: 5 gives 0 dB, 3 gives -32 dB, 0 gives -80 dB. Writing the mixer
        /// also ends an earlier MuteMusic.
        /// </summary>
        public static void SetVolumeMusicInt(int intValue)
        {
            var manager = Instance;
            if (manager == null) return;
            manager.lastMusicFloat = LevelToDecibels(intValue);
            manager.Mixer.SetFloat(AudioMixer.MusicValue, manager.lastMusicFloat);
        }

        public static void SetVolumeSoundInt(int intValue)
        {
            var manager = Instance;
            if (manager == null) return;
            manager.lastSoundFloat = LevelToDecibels(intValue);
            manager.Mixer.SetFloat(AudioMixer.SoundValue, manager.lastSoundFloat);
        }

        /// <summary>
        /// Takes decibels, unlike SetVolumeMusicInt, and clamps them to -80..0: 6 is stored as 0
        /// and -100 as -80.
        /// </summary>
        public static void SetVolumeMusic(float value)
        {
            var manager = Instance;
            if (manager == null) return;
            manager.lastMusicFloat = Math.Clamp(value, MuteDecibels, 0f);
            manager.Mixer.SetFloat(AudioMixer.MusicValue, manager.lastMusicFloat);
        }

        public static void SetVolumeSound(float value)
        {
            var manager = Instance;
            if (manager == null) return;
            manager.lastSoundFloat = Math.Clamp(value, MuteDecibels, 0f);
            manager.Mixer.SetFloat(AudioMixer.SoundValue, manager.lastSoundFloat);
        }

        public static void SetVolumeAll(float value)
        {
            var manager = Instance;
            if (manager == null) return;
            manager.lastAllFloat = Math.Clamp(value, MuteDecibels, 0f);
            manager.Mixer.SetFloat(AudioMixer.MasterValue, manager.lastAllFloat);
        }

        /// <summary>
        /// Leaves lastMusicFloat untouched, because UnmuteMusic reads it back.
        /// </summary>
        public static void MuteMusic() => Instance?.Mixer.SetFloat(AudioMixer.MusicValue, MuteDecibels);

        public static void MuteSound() => Instance?.Mixer.SetFloat(AudioMixer.SoundValue, MuteDecibels);

        public static void MuteAll() => Instance?.Mixer.SetFloat(AudioMixer.MasterValue, MuteDecibels);

        public static void UnmuteMusic()
        {
            var manager = Instance;
            manager?.Mixer.SetFloat(AudioMixer.MusicValue, manager.lastMusicFloat);
        }

        public static void UnmuteSound()
        {
            var manager = Instance;
            manager?.Mixer.SetFloat(AudioMixer.SoundValue, manager.lastSoundFloat);
        }

        public static void UnmuteAll()
        {
            var manager = Instance;
            manager?.Mixer.SetFloat(AudioMixer.MasterValue, manager.lastAllFloat);
        }

        /// <summary>
        /// Reads the mixer, not lastMusicFloat, so it is true after MuteMusic and also after a very
        /// low volume was set. MuteAll does not show here, as it writes MasterValue. Without a
        /// manager the answer is false.
        /// </summary>
        public static bool IsMuteMusic()
        {
            var manager = Instance;
            return manager != null && manager.Mixer.GetFloat(AudioMixer.MusicValue) <= MutedThreshold;
        }

        public static bool IsMuteSound()
        {
            var manager = Instance;
            return manager != null && manager.Mixer.GetFloat(AudioMixer.SoundValue) <= MutedThreshold;
        }
    }
}

/*
 * Checks that steady play of animation and sound allocates no managed memory on the test's thread.
 * One scene holds a figure run by a controller, a figure cross-fading named clips, looping music
 * and a source for one-shots, and the Driver script switches their inputs from its own frame
 * count. The warm-up has to come before the measurement, because one-off work in the first frames
 * would otherwise be counted as steady allocation.
 */
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Tests.Core;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.Animation;

public class SteadyPlayTests
{
    /// <summary>Drives animators, clip players and sounds the way content does, every frame.</summary>
    private sealed class Driver : Script
    {
        public Animator Animator = null!;
        public ClipAnimation Dog = null!;
        public AudioSource Steps = null!;
        public AudioClip Bark = null!;
        private int frame;

        protected internal override void OnUpdate()
        {
            frame++;
            // Integer division makes a square wave: frames 1 to 19 give 0, 20 to 39 give 1, 40 to
            // 59 give 0 again, so the value crosses the controller's 0.5 thresholds both ways.
            Animator.SetFloat("Vertical", (frame / 20) % 2);
            Animator.SetBool("Run", (frame / 45) % 2 == 0);
            Animator.SetBool("NoSuchParameter", true); // warned once, then free
            Dog.CrossFade((frame / 30) % 2 == 0 ? "Walk" : "Run");
            if (frame % 25 == 0) Steps.PlayOneShot(Bark, 0.4f);
            // Set after the one-shot above, so the shot at frame 50 is requested while the source
            // is still muted, and the one at frame 100 while it is still audible.
            Steps.Mute = (frame / 50) % 2 == 0;
        }
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        var c = new AnimatorController("Human").AddFloat("Vertical").AddBool("Run");
        var walk = AnimationClip.Create("walk").Looping().Smooth()
            .Euler("Body/Arm", 0, new Vector3(30, 0, 0)).Euler("Body/Arm", 0.5f, new Vector3(-30, 0, 0)).Euler("Body/Arm", 1, new Vector3(30, 0, 0))
            .Position("Body", 0, new Vector3(0, 1, 0)).Position("Body", 0.5f, new Vector3(0, 1.1f, 0)).Position("Body", 1, new Vector3(0, 1, 0))
            .Build();
        c.AddState("Idle");
        c.AddState("Walk", walk);
        c.AddState("Run", walk, speed: 2);
        c.AddTransition("Idle", "Walk", 0.2f).WhenGreater("Vertical", 0.5f);
        c.AddTransition("Walk", "Idle", 0.2f).WhenLess("Vertical", 0.5f);
        c.AddAnyStateTransition("Run", 0.1f).When("Run", true).WhenGreater("Vertical", 0.5f);
        c.AddTransition("Run", "Walk", 0.1f).When("Run", false);

        using var host = TestHost.Started(_ =>
        {
            var hero = Figure.Build();
            var animator = hero.Root.AddComponent<Animator>();
            animator.Controller = c;
            var dog = Figure.Build();
            var clips = dog.Root.AddComponent<ClipAnimation>().AddClip(walk, "Walk").AddClip(walk, "Run");
            var music = new GameObject("Music").AddComponent<AudioSource>();
            music.Clip = new AudioClip("music", new short[44100]);
            music.Loop = true;
            var steps = new GameObject("Steps").AddComponent<AudioSource>();
            var driver = new GameObject("Driver").AddComponent<Driver>();
            driver.Animator = animator; driver.Dog = clips; driver.Steps = steps;
            driver.Bark = new AudioClip("bark", new short[4410]);
        });
        // Warm up: first frames bind, warn and size their buffers.
        host.Step(200);
        // The delegate is made before the first reading, so it isn't counted. The Driver's longest
        // cycle is 100 frames, so 600 frames pass through every switch several times and fire 24
        // one-shots.
        Assert.Equal(0, SteadyAllocation.Least(() => host.Step(600)));
    }
}

namespace Pitlane.Game.Tests.Vehicle;

using Pitlane.Game.Tests.Window;

/// <summary>The real program on the proving ground, driven by scripted keys.</summary>
public class ProvingGroundWindowTests
{
    /// <summary>Pixels of the red stock car: strongly red, little green or blue.</summary>
    private static (int count, double meanX) RedCar(PngImage image)
    {
        int count = 0;
        double sumX = 0;
        for (int y = 0; y < image.height; y += 2)
            for (int x = 0; x < image.width; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 150 && g < 80 && b < 80) { count++; sumX += x; }
            }
        return (count, count > 0 ? sumX / count / image.width : 0);
    }

    /// <summary>Share of the lower half of the picture, away from the car, covered by the straight's dark asphalt.</summary>
    private static double Road(PngImage image)
    {
        int road = 0, all = 0;
        for (int y = image.height / 2; y < image.height; y += 2)
            for (int x = 0; x < image.width; x += 2)
            {
                bool car = x > image.width * 0.36 && x < image.width * 0.66 && y < image.height * 0.75;
                if (car) continue;
                all++;
                var (r, g, b) = image.Pixel(x, y);
                if (r < 90 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 14) road++;
            }
        return road / (double)all;
    }

    [WindowFact]
    public void ScriptedKeysDriveAndSteerTheCar()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-proving-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string start = Path.Combine(dir, "start.png"), steering = Path.Combine(dir, "steering.png");
        var run = WindowRun.Run(scene: 3, frames: 60 * 7, screenshot: false, script: $"""
            at 0.8 screenshot {start}
            at 1 hold W 5
            at 4.3 hold A 2.5
            at 6.5 screenshot {steering}
            """);
        Assert.False(run.timedOut, run.ToString());
        Assert.Equal(0, run.exitCode);

        var before = PngImage.Load(start);
        var after = PngImage.Load(steering);
        Assert.True(before.LooksDrawn && after.LooksDrawn);
        var (carBefore, xBefore) = RedCar(before);
        var (carAfter, xAfter) = RedCar(after);
        // The car is on screen, centred in front of the chase camera, before and after.
        Assert.True(carBefore > 300 && carAfter > 300, $"{carBefore} and {carAfter} red pixels");
        Assert.InRange(xBefore, 0.42, 0.58);
        Assert.InRange(xAfter, 0.35, 0.65);
        // It starts on the straight; after driving and turning left it has left the straight behind.
        double roadBefore = Road(before), roadAfter = Road(after);
        Assert.True(roadBefore > 0.5, $"asphalt covers {roadBefore:P0} at the start");
        Assert.True(roadAfter < roadBefore * 0.5, $"asphalt covered {roadBefore:P0} then {roadAfter:P0}");
    }
}

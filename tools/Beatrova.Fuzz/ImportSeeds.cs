/*
 * Holds the undamaged starting texts for the import half of the fuzzer, one per community format:
 * .sm, .ssc, .osu and .qua. The list is built once when the type is initialised and is read-only
 * data, with no file access. Each entry pairs a file name with a whole chart file, and the
 * extension of that name is used when the run lists its seeds and when it names the file of a
 * faulty case.
 */
namespace Beatrova.Fuzz;

/// <summary>Valid four-key charts of the community formats, written by hand, that the import fuzzer damages.</summary>
public static class ImportSeeds
{
    /// <summary>
    /// The texts mix plain rows with rarer corners, so keep those when editing. The .sm chart has
    /// measures of 4, 8 and 12 rows and is followed by an eight-column chart; the second .ssc chart
    /// carries its own BPMS and STOPS beside the file-wide ones. In the .osu text a beat length of
    /// 400 ms means 60000 / 400 = 150 BPM, and x 256 falls in column 256 * 4 / 512 = 2, the same as
    /// x 320. The first .qua note has no StartTime. Indentation up to the closing quotes is
    /// stripped, so only deeper spaces reach the text.
    /// </summary>
    public static IReadOnlyList<(string FileName, string Text)> All { get; } =
    [
        ("Seed.sm", """
            #TITLE:Seed Tone;
            #ARTIST:Our Own;
            #MUSIC:seed.ogg;
            #OFFSET:-0.050;
            #BPMS:0.000=150.000,8.000=200.5;
            #STOPS:4.000=0.250,6.5=0.1;
            #NOTES:
                 dance-single:
                 :
                 Hard:
                 8:
                 0.1,0.2,0.3,0.4,0.5:
            1000
            0100
            0020
            0003
            ,
            1001
            0M00
            0040
            00L3
            0000
            0110
            0000
            F000
            ,
            1000
            0100
            0010
            0001
            0000
            0000
            0000
            0000
            0000
            0000
            0000
            0001
            ;
            #NOTES:
                 dance-double:
                 :
                 Medium:
                 4:
                 :
            10000001
            ;
            """),
        ("Seed.ssc", """
            #VERSION:0.83;
            #TITLE:Seed Split;
            #MUSIC:seed.mp3;
            #OFFSET:0.000;
            #BPMS:0=120,16=90;
            #DELAYS:2=0.1;
            #WARPS:8=1;
            #FAKES:10=0.5;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Challenge;
            #METER:11;
            #NOTES:
            1000
            0100
            0010
            0001
            ,
            1000
            0100
            0010
            0001
            ,
            1100
            0011
            2002
            3003
            ;
            #NOTEDATA:;
            #STEPSTYPE:dance-single;
            #DIFFICULTY:Edit;
            #DESCRIPTION:Own Timing;
            #BPMS:0=200;
            #STOPS:1=0.5;
            #NOTES:
            1000
            0100
            ;
            """),
        ("Seed [Hard].osu", """
            osu file format v14

            [General]
            AudioFilename: seed.mp3
            AudioLeadIn: 0
            Mode: 3

            [Metadata]
            Title:Seed Mania
            Artist:Our Own
            Version:Hard

            [Difficulty]
            CircleSize:4
            OverallDifficulty:7

            [TimingPoints]
            0,400,4,1,0,100,1,0
            3200,300,4,1,0,100,1,0
            4000,-50,4,1,0,100,0,0

            [HitObjects]
            64,192,400,1,0,0:0:0:0:
            192,192,800,1,0,0:0:0:0:
            320,192,1200,128,0,1600:0:0:0:0:
            448,192,1600,1,0,0:0:0:0:
            64,192,2000,5,0,0:0:0:0:
            448,192,2000,1,0,0:0:0:0:
            256,192,3500.5,1,0,0:0:0:0:
            """),
        ("seed.qua", """
            AudioFile: seed.ogg
            Mode: Keys4
            Title: Seed Quaver
            Artist: Our Own
            DifficultyName: Hard
            EditorLayers: []
            TimingPoints:
            - StartTime: 100
              Bpm: 140
            - StartTime: 2000.5
              Bpm: 70
            SliderVelocities:
            - Multiplier: 2
            HitObjects:
            - Lane: 1
            - StartTime: 500
              Lane: 2
              KeySounds: []
            - StartTime: 900
              Lane: 3
              EndTime: 1200
              KeySounds:
              - Sample: 1
                Volume: 80
            - StartTime: 1300.25
              Lane: 4
            """),
    ];
}

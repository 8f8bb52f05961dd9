// Made by RunState.PartsSource from the run's fields; do not edit by hand (RunStateLayoutTests says how to remake it).
using TwirlIsles.Game.Replays;

namespace TwirlIsles.Game.Run
{
    partial class Controls : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.Bool(this.enabled);
            w.F32(this.acceleration);
            w.Bool(this.adjustingCam);
            w.F32(this.adjustingCamTimer);
            w.Bool(this.backWhenReady);
            w.F32(this.baseMultiplier);
            w.VarInt(this.bonusScore);
            w.VarInt((int)this.btnDownInt);
            w.Vec3(this.camPos);
            w.Vec3(this.camPosDeath);
            w.F32(this.camPosYEnd);
            w.F32(this.camPosYStart);
            w.Bool(this.camPosZAdj);
            w.F32(this.camPosZEnd);
            w.F32(this.camPosZSpeed);
            w.F32(this.camPosZStart);
            w.F32(this.camPosZTimer);
            w.Vec3(this.camStartPos);
            w.VarInt(this.clipBreak);
            w.VarInt(this.clipIdle);
            w.VarInt(this.consecutiveDoubleJumps);
            w.VarInt(this.curConsecutiveDoubleJumps);
            w.F32(this.curRotSpeed);
            w.VarInt(this.deathState);
            w.F32(this.deathTimer);
            w.F32(this.deceleration);
            w.VarInt(this.doubleJumps);
            w.VarInt(this.fingerID);
            w.VarInt(this.flatPlatformCount);
            w.Bool(this.freezeBtns);
            w.VarInt(this.goldThisRun);
            w.VarInt(this.goldToPlace);
            w.F32(this.gravity);
            w.VarInt(this.idDie);
            w.VarInt(this.idDie2);
            w.VarInt(this.idDust);
            w.VarInt(this.idIdle);
            w.VarInt(this.idJump);
            w.VarInt(this.idSleep);
            w.VarInt(this.idSpin);
            w.VarInt(this.idWater);
            w.VarInt(this.lastOffsetZ);
            w.VarInt(this.lastXPos);
            w.F32(this.maxRotSpeed);
            w.F32(this.minRotSpeed);
            w.F32(this.moveTimer);
            w.F32(this.multiplier);
            w.Bool(this.newHighscore);
            w.Ints(this.obstacle);
            w.VarInt(this.offsetX);
            w.VarInt(this.offsetY);
            w.VarInt(this.offsetYPref);
            w.VarInt(this.offsetZ);
            w.VarInt(this.pWithoutGold);
            w.Bool(this.placingWater);
            w.VarInt(this.platformCurrent);
            w.VarInt(this.platformLastMoved);
            w.Vec3(this.platformPos);
            w.VarInt(this.platformToMove);
            w.Vec3(this.playerEndPos);
            w.Vec3(this.playerPos);
            w.Vec3(this.playerSkyPos);
            w.Vec3(this.playerStartPos);
            w.Vec3(this.playerTreePos);
            w.Vec3(this.pos);
            w.VarInt(this.potentialScore);
            w.Bool(this.reducedMotion);
            w.Bool(this.respawnWhenReady);
            w.Vec3(this.rotation);
            w.F32(this.rotationTimer);
            w.F32(this.rotationTolerance);
            w.VarInt(this.score);
            w.F32(this.slomo);
            w.F32(this.spinTimer);
            w.Bool(this.spinning);
            w.Bool(this.startTreeExists);
            w.F32(this.t);
            w.F32(this.timeSinceJump);
            w.VarInt(this.transitionState);
            w.F32(this.transitionTimer);
            w.Bool(this.tutorial);
            w.Bool(this.tutorialPaused);
            w.VarInt(this.tutorialStage);
            w.F32(this.tutorialTimer);
            w.Vec3(this.velocity);
            w.Bool(this.waterJump);
        }
    }
}

namespace TwirlIsles.Game.Hub
{
    partial class GameManager : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.Bool(this.enabled);
            w.Bool(this.adCounting);
            w.Bool(this.adShowing);
            w.F32(this.adThreshold);
            w.F32(this.adTimer);
            w.Bool(this.bridgeInUse);
            w.VarInt(this.currentObjective);
            w.Bools(this.debrisInUse);
            w.Bools(this.flowerInUse);
            w.F32(this.foTimer);
            w.VarInt((int)this.gameStage);
            w.VarInt(this.gold);
            w.VarInt(this.highscore);
            w.VarInt(this.nextBonus);
            w.F32(this.objPool.x); w.F32(this.objPool.y);
            w.VarInt(this.rsLevel);
            w.VarInt(this.sjLevel);
            w.VarInt(this.soundLvl);
            w.Bools(this.treeInUse);
            w.VarInt(this.vegPlaced);
        }
    }
}

namespace TwirlIsles.Game.Course
{
    partial class Water : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.Bool(this.enabled);
            w.VarInt(this.maxLength);
            w.Vec3(this.pos);
            w.Bool(this.used);
            w.VarInt(this.waterFalls);
            w.VarInt(this.waterFlats);
            w.VarInt(this.waterLength);
        }
    }
}

namespace TwirlIsles.Game.Course
{
    partial class Cliff : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.Bool(this.isPlaced);
            w.VarInt(this.platform);
            w.Vec3(this.pos);
            w.Bool(this.enabled);
        }
    }
}

namespace TwirlIsles.Game.Hud
{
    partial class HUD : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.VarInt(this.bonusTextState);
            w.F32(this.bonusTextTimer);
            w.VarInt(this.lastHighscore);
        }
    }
}

namespace TwirlIsles.Game.Course
{
    partial class Platform : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.Bool(this.enabled);
            w.Vec3(this.bounceDownScale);
            w.Vec3(this.bounceUpScale);
            w.Vec3(this.endGrowScale);
            w.VarInt(this.growState);
            w.F32(this.growTimer);
            w.VarInt(this.hasGold);
            w.Vec3(this.normalScale);
            w.Vec3(this.smallScale);
            w.Vec3(this.startGrowScale);
            w.Vec3(this.vegPos);
            w.VarInt(this.vegType);
            w.VarInt(this.vegTypeObj);
        }
    }
}

namespace TwirlIsles.Game.Course
{
    partial class Gold : IRunStatePart
    {
        void IRunStatePart.WriteRunState(ByteWriter w)
        {
            w.Bool(this.enabled);
            w.Bool(this.beingPicked);
            w.VarInt(this.idleClip);
            w.Bool(this.isPlaced);
            w.Vec3(this.pickedPos);
            w.F32(this.pickedTimer);
            w.VarInt(this.platform);
            w.Vec3(this.pos);
        }
    }
}

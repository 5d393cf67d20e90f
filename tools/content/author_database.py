# Writes content/levels/LevelsDatabase.json: the model catalogue, camera framings and the level list.
import json
def cat(id, tpl, **kw): d = {"id": id, "template": tpl}; d.update(kw); return d
db = {
 "levels": [f"levels/level_{i:02d}.json" for i in range(1, 13)],
 "cameraData": [
  {"id": "default_camera", "followOffset": [0, 20, -20], "objectOffset": [0, 0, 7], "fov": 40, "isMovingSideways": False},
  {"id": "close_camera", "followOffset": [0, 14, -14], "objectOffset": [0, 0, 6], "fov": 46, "isMovingSideways": False},
  {"id": "wide_camera", "followOffset": [0, 25, -22], "objectOffset": [0, 0, 9], "fov": 38, "isMovingSideways": False},
  {"id": "sideways_camera", "followOffset": [0, 17, -18], "objectOffset": [0, 0, 9], "fov": 44, "isMovingSideways": True},
 ],
 "boostersData": [
  cat("booster_character", "BoosterCharacter", boosterType="GiveCharacter", isNumerical=False, previewImage="booster_character"),
  cat("booster_weapon", "BoosterWeapon", boosterType="GiveWeapon", isNumerical=False, previewImage="booster_weapon"),
  cat("booster_health", "BoosterNumerical", boosterType="Health", isNumerical=True, previewImage="booster_health"),
  cat("booster_damage", "BoosterNumerical", boosterType="Damage", isNumerical=True, previewImage="booster_damage"),
  cat("booster_firerate", "BoosterNumerical", boosterType="FireRate", isNumerical=True, previewImage="booster_firerate"),
  cat("booster_range", "BoosterNumerical", boosterType="Range", isNumerical=True, previewImage="booster_range"),
 ],
 "obstaclesData": [
  cat("obstacle_crate", "ObstacleCrate", defaultHealth=5, defaultBoosterHeight=1.4, obstacleLengthAlongZ=1.4),
  cat("obstacle_barrel", "ObstacleBarrel", defaultHealth=8, defaultBoosterHeight=1.4, obstacleLengthAlongZ=1.1),
  cat("obstacle_wall", "ObstacleWall", defaultHealth=15, defaultBoosterHeight=1.6, obstacleLengthAlongZ=0.7),
  cat("obstacle_block", "ObstacleBlock", defaultHealth=25, defaultBoosterHeight=2.0, obstacleLengthAlongZ=2.0),
 ],
 "enemiesData": [cat("enemy_rifleman", "EnemyRifleman"), cat("enemy_brute", "EnemyBrute")],
 "finishData": [cat("finish_line", "FinishLine")],
 "roadsData": [
  cat("road_20", "RoadStraight20", lengthAlongZ=20, roadWidth=8),
  cat("road_40", "RoadStraight40", lengthAlongZ=40, roadWidth=8),
  cat("road_wide_40", "RoadWide40", lengthAlongZ=40, roadWidth=11),
 ],
 "environmentData": [
  cat("meadow_40", "SceneryMeadow40", lengthAlongZ=40),
  cat("pine", "SceneryPine", lengthAlongZ=2), cat("oak", "SceneryOak", lengthAlongZ=2.5),
  cat("rock", "SceneryRock", lengthAlongZ=1.5), cat("house", "SceneryHouse", lengthAlongZ=4),
  cat("tower", "SceneryTower", lengthAlongZ=4),
 ],
 "gatesData": [
  cat("gate_character", "GateCharacter", gateType="GiveCharacter", isNumerical=False, previewImage="gate_character"),
  cat("gate_weapon", "GateWeapon", gateType="GiveWeapon", isNumerical=False, previewImage="gate_weapon"),
  cat("gate_health", "GateNumerical", gateType="Health", isNumerical=True, previewImage="gate_health"),
  cat("gate_damage", "GateNumerical", gateType="Damage", isNumerical=True, previewImage="gate_damage"),
  cat("gate_firerate", "GateNumerical", gateType="FireRate", isNumerical=True, previewImage="gate_firerate"),
  cat("gate_range", "GateNumerical", gateType="Range", isNumerical=True, previewImage="gate_range"),
  cat("gate_money", "GateMoney", gateType="Money", isNumerical=True, previewImage="gate_money"),
 ],
 "charactersData": [
  cat("soldier", "Soldier", characterType="Humanoid", isDefault=True, isGunLocked=False, lockedGunId="", previewSprite="character_soldier", shootingImpactType="Animation", displayName="Soldier"),
  cat("gunner", "GunSoldier", characterType="Generic", isDefault=True, isGunLocked=False, lockedGunId="", previewSprite="character_gunner", shootingImpactType="Shift", displayName="Gunner"),
  cat("marksman", "Soldier", characterType="Humanoid", isDefault=False, isGunLocked=True, lockedGunId="gun_sniper", previewSprite="character_marksman", shootingImpactType="Both", displayName="Marksman"),
 ],
 "gunsData": [
  cat("gun_rifle", "GunRifle", isDefault=True, fireRateMultiplier=1, damageMultiplier=1, bulletRangeMultiplier=1, bulletSpeed=18, bulletsCount=1, spread=0,
      previewSprite="gun_rifle", poseAnimation="Rifle Pose", shootingImpactDistance=0.08, shootingImpactDuration=0.1, shootingImpactCurve={"keys": [0, 0, 0.3, 1, 1, 0]}, displayName="Rifle"),
  cat("gun_pistol", "GunPistol", isDefault=False, fireRateMultiplier=0.8, damageMultiplier=0.8, bulletRangeMultiplier=0.8, bulletSpeed=15, bulletsCount=1, spread=0,
      previewSprite="gun_pistol", poseAnimation="Pistol Pose", shootingImpactDistance=0.05, shootingImpactDuration=0.08, shootingImpactCurve={"keys": [0, 0, 0.3, 1, 1, 0]}, displayName="Pistol"),
  cat("gun_shotgun", "GunShotgun", isDefault=False, fireRateMultiplier=0.55, damageMultiplier=0.7, bulletRangeMultiplier=0.6, bulletSpeed=16, bulletsCount=5, spread=30,
      previewSprite="gun_shotgun", poseAnimation="Rifle Pose", shootingImpactDistance=0.2, shootingImpactDuration=0.15, shootingImpactCurve={"keys": [0, 0, 0.2, 1, 1, 0]}, displayName="Shotgun"),
  cat("gun_minigun", "GunMinigun", isDefault=False, fireRateMultiplier=2.6, damageMultiplier=0.45, bulletRangeMultiplier=0.9, bulletSpeed=22, bulletsCount=1, spread=8,
      previewSprite="gun_minigun", poseAnimation="Heavy Pose", shootingImpactDistance=0.03, shootingImpactDuration=0.05, shootingImpactCurve={"keys": [0, 0, 0.5, 1, 1, 0]}, displayName="Minigun"),
  cat("gun_sniper", "GunSniper", isDefault=False, fireRateMultiplier=0.45, damageMultiplier=3.2, bulletRangeMultiplier=1.8, bulletSpeed=32, bulletsCount=1, spread=0,
      previewSprite="gun_sniper", poseAnimation="Rifle Pose", shootingImpactDistance=0.3, shootingImpactDuration=0.2, shootingImpactCurve={"keys": [0, 0, 0.15, 1, 1, 0]}, displayName="Sniper"),
 ],
 "bonusStages": [cat("bonus_stripes", "BonusStageStripes"), cat("bonus_fortress", "BonusStageFortress")],
 "defaultEnvironmentSpawnPositionZ": 0,
 "defaultPlayerSpawnPositionZ": 5,
 "defaultContentSpawnPositionZ": 15,
 "defaultContentOffsetZ": 10,
 "defaultCameraDataId": "default_camera",
}
import os
with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "levels", "LevelsDatabase.json"), "w") as f:
    json.dump(db, f, indent=2); f.write("\n")

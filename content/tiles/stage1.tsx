<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="stage1" tilewidth="28" tileheight="28" tilecount="48" columns="8">
 <image source="stage1.png" width="224" height="168"/>
 <tile id="0" type="top_left">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="1" type="top">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="2" type="top_b">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="3" type="top_right">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="4" type="platform_left">
  <properties><property name="kind" value="platform"/></properties>
  <objectgroup draworder="index"><object id="1" x="0" y="0" width="28" height="8"/></objectgroup>
 </tile>
 <tile id="5" type="platform">
  <properties><property name="kind" value="platform"/></properties>
  <objectgroup draworder="index"><object id="1" x="0" y="0" width="28" height="8"/></objectgroup>
 </tile>
 <tile id="6" type="platform_right">
  <properties><property name="kind" value="platform"/></properties>
  <objectgroup draworder="index"><object id="1" x="0" y="0" width="28" height="8"/></objectgroup>
 </tile>
 <tile id="7" type="platform_single">
  <properties><property name="kind" value="platform"/></properties>
  <objectgroup draworder="index"><object id="1" x="0" y="0" width="28" height="8"/></objectgroup>
 </tile>
 <tile id="8" type="left">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="9" type="fill">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="10" type="fill_b">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="11" type="right">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="12" type="slope_up">
  <properties><property name="kind" value="slope_up"/></properties>
  <objectgroup draworder="index"><object id="1" x="0" y="0"><polygon points="0,28 28,0 28,28"/></object></objectgroup>
 </tile>
 <tile id="13" type="slope_down">
  <properties><property name="kind" value="slope_down"/></properties>
  <objectgroup draworder="index"><object id="1" x="0" y="0"><polygon points="0,0 28,28 0,28"/></object></objectgroup>
 </tile>
 <tile id="14" type="slope_up_fill">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="15" type="slope_down_fill">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="16" type="bottom_left">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="17" type="bottom">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="18" type="bottom_right">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="19" type="fill_c">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="20" type="column_top">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="21" type="column">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="22" type="column_bottom">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="23" type="single">
  <properties><property name="kind" value="solid"/></properties>
 </tile>
 <tile id="24" type="back">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="25" type="back_b">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="26" type="back_arch_left">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="27" type="back_arch_right">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="28" type="back_window">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="29" type="back_top">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="30" type="back_pillar">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="31" type="back_dark">
  <properties><property name="kind" value="back"/></properties>
 </tile>
 <tile id="32" type="stalactite">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="33" type="stalagmite">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="34" type="roots">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="35" type="chain">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="36" type="bones">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="37" type="tuft">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="38" type="cobweb">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="39" type="crystals">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="40" type="mushrooms">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="41" type="rubble">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="42" type="banner">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="43" type="grate">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="44" type="vines">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="45" type="skull">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="46" type="candles">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
 <tile id="47" type="moss">
  <properties><property name="kind" value="decor"/></properties>
 </tile>
</tileset>
